namespace Engine.Services;

/// <summary>The install-attribution tracker: milestones are sent as event tokens.</summary>
public interface IAttribution
{
    void TrackEvent(string token);
}
