namespace Engine.Audio;

/// <summary>The groups the player sets volumes for.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
