using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Screens.UI;

/// <summary>The game's own pictures, drawn by code: pedals, progress-strip slots and one picture per group of
/// five levels. Cached: every scene load reuses the same textures.</summary>
public static class ScreenSprites
{
    static readonly Dictionary<string, Sprite> cache = [];

    /// <summary>One colour and mark per group of five layouts (desert, night, autumn, snow, neon, ...).</summary>
    public static readonly Color[] GroupColors =
    [
        Color.FromHex("#F4A259"), Color.FromHex("#3D5A80"), Color.FromHex("#D1495B"), Color.FromHex("#9AD1D4"),
        Color.FromHex("#7B2CBF"), Color.FromHex("#70C1B3"), Color.FromHex("#F25F5C"), Color.FromHex("#FFE066"),
        Color.FromHex("#247BA0"), Color.FromHex("#50514F"), Color.FromHex("#B2DBBF"), Color.FromHex("#FF9F1C"),
    ];

    static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var s)) cache[key] = s = PictureCache.Sprite("screen/" + key, make);
            return s;
        }
    }

    /// <summary>The track of a sliding switch: a pill, green when on and slate when off, with an inner shade.</summary>
    public static Sprite ToggleTrack(bool on) => Cached("toggle:" + on, () =>
    {
        var color = on ? Color.FromHex("#34C759") : Color.FromHex("#5B6376");
        var p = new SdfPainter(240, 120, 1, color);
        p.Fill(q => Sdf.Box(q, new Vector2(120, 60), new Vector2(118, 58), 58), new Color(0, 0, 0, 0.35f));
        p.Fill(q => Sdf.Box(q, new Vector2(120, 60), new Vector2(114, 54), 54), color);
        p.Fill(q => Sdf.Box(q, new Vector2(120, 38), new Vector2(96, 12), 12), new Color(1, 1, 1, 0.18f));
        return new Sprite(p.ToTexture(on ? "ToggleOn" : "ToggleOff"));
    });

    public static Sprite Slot(Color color) => Cached("slot:" + color, () =>
    {
        var p = new SdfPainter(100, 44, 1, color);
        p.Fill(q => Sdf.Box(q, new Vector2(50, 22), new Vector2(48, 20), 20), new Color(0, 0, 0, 0.35f));
        p.Fill(q => Sdf.Box(q, new Vector2(50, 21), new Vector2(44, 16), 16), color);
        p.Fill(q => Sdf.Box(q, new Vector2(50, 15), new Vector2(38, 5), 5), new Color(1, 1, 1, 0.35f));
        return new Sprite(p.ToTexture("Slot"));
    });

    /// <summary>Group pictures: a round badge in the group's colour with a hill and the group's number of dots.</summary>
    public static Sprite[] GroupPictures()
    {
        var list = new Sprite[GroupColors.Length];
        for (int i = 0; i < list.Length; i++)
        {
            int group = i;
            list[i] = Cached("group:" + i, () =>
            {
                var c = GroupColors[group];
                var p = new SdfPainter(128, 128, 1, c);
                p.Fill(q => Sdf.Circle(q, new Vector2(64), 62), Color.White);
                p.Fill(q => Sdf.Circle(q, new Vector2(64), 54), c);
                p.Fill(q => Sdf.Intersect(Sdf.Circle(q, new Vector2(64), 54), Sdf.Circle(q, new Vector2(40, 130), 50)), Color.Lerp(c, Color.Black, 0.3f));
                p.Fill(q => Sdf.Intersect(Sdf.Circle(q, new Vector2(64), 54), Sdf.Circle(q, new Vector2(100, 140), 52)), Color.Lerp(c, Color.Black, 0.15f));
                p.Fill(q => Sdf.Circle(q, new Vector2(88, 40), 12), new Color(1, 1, 1, 0.9f));
                return new Sprite(p.ToTexture("Group" + group));
            });
        }
        return list;
    }

    /// <summary>A pedal: a rounded plate with grip ribs; the brake is red-marked, the gas green-marked.</summary>
    public static Sprite Pedal(bool brake) => Cached(brake ? "pedal:brake" : "pedal:gas", () =>
    {
        var accent = brake ? Color.FromHex("#E74C3C") : Color.FromHex("#2ECC71");
        var p = new SdfPainter(150, 210, 1, Color.FromHex("#2B2D42"));
        p.Fill(q => Sdf.Box(q, new Vector2(75, 108), new Vector2(70, 98), 26), new Color(0, 0, 0, 0.4f), 6);
        p.Fill(q => Sdf.Box(q, new Vector2(75, 104), new Vector2(66, 96), 24), Color.FromHex("#3A3F58"));
        p.Fill(q => Sdf.Box(q, new Vector2(75, 104), new Vector2(58, 88), 20), Color.FromHex("#555B7A"));
        for (int i = 0; i < 5; i++)
        {
            float y = 44 + i * 30;
            p.Fill(q => Sdf.Segment(q, new Vector2(40, y), new Vector2(110, y), 5), Color.FromHex("#2B2D42"));
        }
        p.Fill(q => Sdf.Box(q, new Vector2(75, 196), new Vector2(48, 8), 6), accent);
        return new Sprite(p.ToTexture(brake ? "BrakePedal" : "GasPedal"));
    });
}
