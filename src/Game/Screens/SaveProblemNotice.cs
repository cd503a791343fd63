using System.Numerics;
using Engine;
using Engine.UI;
using Game.Screens.UI;

namespace Game.Screens;

/// <summary>Tells the player, once a run, that progress cannot be saved (a full disk, a read-only file or folder):
/// a strip at the top of the screen for a few seconds, while play goes on. The store has logged why.</summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const string MESSAGE = "Progress can't be saved right now: the disk is full or read-only. Play on - everything saved before is safe.";
    public const float SHOW_SECONDS = 8f;

    public GameObject? panel;
    float hideAt = -1f;

    /// <summary>Marks the run in which the notice was shown, so a scene reload does not show it again.</summary>
    sealed class ShownThisRun;

    protected override void Update()
    {
        if (hideAt >= 0f)
        {
            if (Time.RealtimeSinceStartup < hideAt) return;
            panel?.SetActive(false);
            hideAt = -1f;
            return;
        }
        if (Preferences.CanSave || RuntimeSlot<ShownThisRun>.Current is not null) return;
        RuntimeSlot<ShownThisRun>.Current = new ShownThisRun();
        panel?.SetActive(true);
        hideAt = Time.RealtimeSinceStartup + SHOW_SECONDS;
    }

    /// <summary>The notice on <paramref name="overlay"/>, hidden until needed; it never takes a touch.</summary>
    public static SaveProblemNotice Create(Canvas overlay)
    {
        var root = UiKit.Screen("SaveProblemNotice", overlay);
        var strip = UiKit.Panel("Strip", root, new Engine.Color(0.55f, 0.1f, 0.08f, 0.92f), radius: 40)
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, -520f), new Vector2(1040f, 230f));
        strip.RaycastTarget = false;
        UiKit.Text("Message", strip, MESSAGE, 46).Fill(40, 20, 40, 20);
        strip.GameObject.SetActive(false);
        var notice = root.GameObject.AddComponent<SaveProblemNotice>();
        notice.panel = strip.GameObject;
        return notice;
    }
}
