namespace Engine.Services;

/// <summary>One recorded call of an analytics or attribution service. <see cref="Name"/> is the custom event's
/// name or the attribution token, null for the level events; <see cref="Level"/> is null for attribution.</summary>
public readonly record struct ServiceCall(string Kind, string? Name, int? Level);
