namespace Tavrik;

/// <summary>A required object is missing: nothing of the asked type is loaded, or a reference was never set.</summary>
public sealed class MissingReferenceException(string message) : Exception(message);
