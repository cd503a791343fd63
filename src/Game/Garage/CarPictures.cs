using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Content;

namespace Game.Garage;

/// <summary>Side views of the roster cars drawn from their own low-poly models, so a picture always matches the
/// car that drives: every part and wheel projected onto the side plane, shaded, with a dark outline and a floor
/// shadow. The locked picture is the same shape in shadow colours, so it lies exactly over the owned one.
/// Pictures are drawn once per process and shared.</summary>
public static partial class CarPictures
{
    public const int Width = 512;
    public const int Height = 320;

    const float Margin = 22;
    const float OutlineWidth = 5;
    const float ShadowHeight = 12;

    static readonly Color Ink = Color.FromHex("#161A30");
    static readonly Color LockedBody = Color.FromHex("#262E4C");
    static readonly Color LockedTop = Color.FromHex("#36406A");
    static readonly Color LockedRim = Color.FromHex("#4B5A94");

    sealed class Entry(CarData spec)
    {
        public readonly CarData Spec = spec;
        public readonly Texture2D OwnedTexture = new(Width, Height, TextureFilter.Bilinear, spec.Name + "Picture");
        public readonly Texture2D LockedTexture = new(Width, Height, TextureFilter.Bilinear, spec.Name + "Locked");
        public Sprite? Owned, Locked;
        public bool Painted;
    }

    static readonly List<Entry> entries = [];

    /// <summary>The car's picture in its own colours. It may still be blank: <see cref="PaintNext"/> or
    /// <see cref="Paint"/> draws it.</summary>
    public static Sprite Owned(int rosterIndex) => Get(rosterIndex).Owned!;

    /// <summary>The same outline filled with shadow colours.</summary>
    public static Sprite Locked(int rosterIndex) => Get(rosterIndex).Locked!;

    static Entry Get(int rosterIndex)
    {
        lock (entries)
        {
            var catalog = CarCatalog.Shared;
            while (entries.Count < catalog.Cars.Count)
            {
                var e = new Entry(catalog[entries.Count]);
                e.Owned = new Sprite(e.OwnedTexture);
                e.Locked = new Sprite(e.LockedTexture);
                entries.Add(e);
            }
            return entries[rosterIndex];
        }
    }

    /// <summary>Draws one car's pictures now, unless they are drawn already.</summary>
    public static void Paint(int rosterIndex)
    {
        var e = Get(rosterIndex);
        lock (e)
        {
            if (e.Painted) return;
            PictureCache.Fill("car/" + rosterIndex.ToString(System.Globalization.CultureInfo.InvariantCulture),
                () => Render(e.Spec, e.OwnedTexture, e.LockedTexture), e.OwnedTexture, e.LockedTexture);
            e.Painted = true;
        }
    }

    /// <summary>Draws every car's pictures on a worker, so that no menu frame has to draw one; a picture asked for
    /// meanwhile is waited for, never drawn twice.</summary>
    public static Task PaintAllOnWorker()
    {
        // The catalogue is loaded on the worker too (once: whoever else asks meanwhile waits for it), so the caller
        // goes on with its start-up.
        return Task.Run(() =>
        {
            int count = CarCatalog.Shared.Cars.Count;
            for (int i = 0; i < count; i++) Paint(i);
        });
    }

    /// <summary>Draws the next car whose pictures are still blank; false once every car is drawn. Spreading the
    /// roster over frames keeps the first scene load short.</summary>
    public static bool PaintNext()
    {
        int count = CarCatalog.Shared.Cars.Count;
        for (int i = 0; i < count; i++)
        {
            if (Get(i).Painted) continue;
            Paint(i);
            return i < count - 1;
        }
        return false;
    }

    /// <summary>Where a point of car <paramref name="rosterIndex"/>'s model falls on its picture, as fractions of the
    /// picture (x from the left, y from the bottom), and how many picture widths one metre of the model spans.</summary>
    public static (Vector2 At, float WidthsPerMetre) PictureFrame(int rosterIndex, Vector3 modelPoint)
    {
        var frame = Frame.Fit(Shapes(Get(rosterIndex).Spec));
        var px = frame.ToPixel(new Vector2(modelPoint.Z, modelPoint.Y));
        return (new Vector2(px.X / Width, 1 - px.Y / Height), frame.Scale / Width);
    }

    /// <summary>Draws both pictures of one car into textures of <see cref="Width"/> × <see cref="Height"/>.</summary>
    public static void Render(CarData spec, Texture2D owned, Texture2D locked)
    {
        var shapes = Shapes(spec);
        var frame = Frame.Fit(shapes);
        using var car = new Raster(Width, Height);
        foreach (var s in shapes.OrderBy(s => s.Depth)) car.Draw(s, frame);
        var outline = car.Dilate(OutlineWidth);
        try { car.Compose(outline, frame, owned, locked); }
        finally { Raster.Release(outline); }
    }

    // ---- the model as flat shapes on the side plane: x across the picture is the car's z (front to the right),
    // y is height; depth is the car's x, larger nearer (the view is from the +x side) ----

    enum ShapeKind { Polygon, Disc }

    sealed class Shape
    {
        public ShapeKind Kind;
        public Vector2[] Points = [];
        public Vector2 Center;
        public float Radius;
        public Color Color;
        public float Depth;
        public bool Glow;
    }

    static List<Shape> Shapes(CarData spec)
    {
        var body = spec.Body;
        var list = new List<Shape>();
        foreach (var part in body.Parts)
        {
            var color = PartColor(body, part.Color);
            var points = Hull(Project(part));
            float depth = part.Center.X;
            list.Add(new Shape { Kind = ShapeKind.Polygon, Points = points, Color = color, Depth = depth, Glow = part.Glow });
            if (part.Mirror)
                list.Add(new Shape { Kind = ShapeKind.Polygon, Points = points, Color = color, Depth = -depth, Glow = part.Glow });
        }

        // Near-side wheels only: the far ones sit exactly behind them.
        var p = spec.Physics;
        foreach (float z in new[] { p.FrontAxleZ, p.RearAxleZ })
        {
            var c = new Vector2(z, p.WheelRadius);
            float d = p.WheelX;
            list.Add(new Shape { Kind = ShapeKind.Disc, Center = c, Radius = p.WheelRadius, Color = body.WheelColor, Depth = d });
            list.Add(new Shape { Kind = ShapeKind.Disc, Center = c, Radius = p.WheelRadius * 0.58f, Color = body.HubColor, Depth = d + 0.001f });
            list.Add(new Shape { Kind = ShapeKind.Disc, Center = c, Radius = p.WheelRadius * 0.2f, Color = body.WheelColor * 0.8f, Depth = d + 0.002f });
        }
        return list;
    }

    static Color PartColor(CarBody body, string key) =>
        body.Colors.TryGetValue(key, out var c) ? c : key.StartsWith('#') ? Color.FromHex(key) : Color.Gray;

    /// <summary>The part's corners (or rim points) in the car's frame, projected to (z, y).</summary>
    static List<Vector2> Project(CarPart part)
    {
        var h = part.Size * 0.5f;
        var local = new List<Vector3>();
        switch (part.Shape)
        {
            case CarPartShape.Box:
                for (int i = 0; i < 8; i++)
                    local.Add(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
                break;
            case CarPartShape.Prism:
                for (int i = 0; i < 4; i++)
                {
                    float sx = (i & 1) == 0 ? -1 : 1, sz = (i & 2) == 0 ? -1 : 1;
                    local.Add(new Vector3(sx * h.X, -h.Y, sz * h.Z));
                    local.Add(new Vector3(sx * h.X * part.Top.X, h.Y, sz * h.Z * part.Top.Y + part.TopShift));
                }
                break;
            case CarPartShape.Cylinder:
                const int segments = 24;
                for (int i = 0; i < segments; i++)
                {
                    float a = i * MathF.Tau / segments;
                    float x = MathF.Cos(a) * h.X, z = MathF.Sin(a) * h.Z;
                    local.Add(new Vector3(x, -h.Y, z));
                    local.Add(new Vector3(x, h.Y, z));
                }
                break;
        }
        var q = Rotations.Euler(part.Rotation);
        var projected = new List<Vector2>(local.Count);
        foreach (var v in local)
        {
            var w = Vector3.Transform(v, q) + part.Center;
            projected.Add(new Vector2(w.Z, w.Y));
        }
        return projected;
    }

    /// <summary>Convex hull, counter-clockwise with y up (monotone chain).</summary>
    static Vector2[] Hull(List<Vector2> points)
    {
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[points.Count * 2];
        int k = 0;
        for (int i = 0; i < points.Count; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0) k--;
            hull[k++] = points[i];
        }
        for (int i = points.Count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0) k--;
            hull[k++] = points[i];
        }
        return hull[..Math.Max(0, k - 1)];
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Model units to picture pixels: the car centred, standing on a common floor line.</summary>
    readonly record struct Frame(float Scale, float OffsetX, float FloorY, float MinZ, float MaxZ)
    {
        public Vector2 ToPixel(Vector2 model) => new(OffsetX + model.X * Scale, FloorY - model.Y * Scale);

        public static Frame Fit(List<Shape> shapes)
        {
            float minZ = float.MaxValue, maxZ = float.MinValue, maxY = 0;
            foreach (var s in shapes)
            {
                if (s.Kind == ShapeKind.Disc)
                {
                    minZ = MathF.Min(minZ, s.Center.X - s.Radius);
                    maxZ = MathF.Max(maxZ, s.Center.X + s.Radius);
                    maxY = MathF.Max(maxY, s.Center.Y + s.Radius);
                    continue;
                }
                foreach (var p in s.Points)
                {
                    minZ = MathF.Min(minZ, p.X);
                    maxZ = MathF.Max(maxZ, p.X);
                    maxY = MathF.Max(maxY, p.Y);
                }
            }
            float room = Margin + OutlineWidth;
            float floor = Height - room - ShadowHeight * 0.5f;
            float scale = MathF.Min((Width - 2 * room) / (maxZ - minZ), (floor - room) / maxY);
            float offset = Width * 0.5f - (minZ + maxZ) * 0.5f * scale;
            return new Frame(scale, offset, floor, minZ, maxZ);
        }
    }
}
