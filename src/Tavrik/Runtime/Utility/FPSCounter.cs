using System.Globalization;
using Engine;
using Engine.UI;

namespace Tavrik.Runtime.Utility;

/// <summary>Shows "FPS: n" twice a second of real time from the smoothed frame time. The texts are made once per value,
/// so the label costs no allocation in the frames after.</summary>
public sealed class FPSCounter : Behaviour
{
    public Label? text;
    public TimedAction? timer;
    static readonly string?[] texts = new string?[1000];

    public void OnInspectorChanged() => text = GetComponent<Label>();

    protected override void Awake()
    {
        text ??= GetComponent<Label>();
        timer = new TimedAction(PushFPS, 0.5f, 0.5f);
    }

    // Real frame time: the readout keeps counting in slow motion and while the game is paused.
    protected override void Update() => timer!.Update(Time.UnscaledDeltaTime);

    public void PushFPS()
    {
        float smooth = Time.SmoothDeltaTime;
        // Truncated, with a hair of tolerance so that a steady 60 frames a second is not shown as 59.
        int fps = smooth > 0f ? (int)(1f / smooth + 1e-3f) : 0;
        if (text is not null) text.Text = TextOf(fps);
    }

    public static string TextOf(int fps)
    {
        if ((uint)fps >= (uint)texts.Length) return string.Format(CultureInfo.InvariantCulture, "FPS: {0}", fps);
        return texts[fps] ??= string.Format(CultureInfo.InvariantCulture, "FPS: {0}", fps);
    }
}
