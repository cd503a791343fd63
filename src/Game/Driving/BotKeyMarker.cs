using Engine;
using Engine.Rendering;
using Game.Level;

namespace Game.Driving;

/// <summary>The bot's key marker, on the levels whose win earns a key: "+1 KEY" over the bot, drawn only while the
/// race is on. In the menu the bot stands beside the title, where a word in the air explains nothing; after the
/// race it would read through the results.</summary>
public sealed class BotKeyMarker : Behaviour
{
    public const string TEXT = "+1 KEY";

    TextMesh? text;
    LevelManager? level;

    protected override void Awake()
    {
        text = GetComponent<TextMesh>();
        level = FindObjectOfType<LevelManager>();
    }

    protected override void LateUpdate()
    {
        bool racing = level is { isLevelStarted: true } && Screens.UIManager.Instance is not { IsGameOverShowing: true };
        if (text is not null && text.Enabled != racing) text.Enabled = racing;
    }
}
