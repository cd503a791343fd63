using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Content;

public enum ItemPartShape { Box, Cylinder, Sphere, Spike }

/// <summary>One piece of an item model, in the item's own metres: the base stands on y = 0, +z is the car's
/// front. A cylinder stands along y (size: diameter, height, diameter); a spike is a triangle across z rising
/// along y, thin along x.</summary>
public readonly record struct ItemPart(ItemPartShape Shape, Vector3 Center, Vector3 Size, Color Color, float Yaw = 0);

/// <summary>A cosmetic item: its number (the index of its model under every car's item holder and display
/// picture), its name, its slot and its low-poly parts.</summary>
public sealed record ItemDef(int Number, string Name, string Title, bool IsAntenna, ItemPart[] Parts)
{
    public string UnlockKey => Name + "Unlocked";
}

/// <summary>Where a car wears its items: the hat on the roof, the antenna at a rear corner, both in the car's
/// frame, and how large they are made for it.</summary>
public readonly record struct ItemAnchors(Vector3 Hat, Vector3 Antenna, float Scale);

/// <summary>The six cosmetic items (hats 0, 1, 2 and 4; antennas 3 and 5), the places they sit on each of the
/// nine cars, their meshes and their pictures. The 3D model and the picture come from the same parts, so the
/// garage picture of an item is the item the car drives with.</summary>
public static class CosmeticItems
{
    public const int Count = 6;
    /// <summary>Item pictures show one metre of the item's frame across, standing this far above the bottom edge.</summary>
    public const float PictureMetres = 1f;
    public const float PictureBase = 0.1f;

    static readonly Color Black = Color.FromHex("#25262E");
    static readonly Color Red = Color.FromHex("#E2403A");
    static readonly Color Gold = Color.FromHex("#FFC928");
    static readonly Color DeepGold = Color.FromHex("#E09A12");
    static readonly Color Blue = Color.FromHex("#2E7FE0");
    static readonly Color DeepBlue = Color.FromHex("#1C4F9A");
    static readonly Color Brown = Color.FromHex("#9A5B2C");
    static readonly Color DarkBrown = Color.FromHex("#5E3518");
    static readonly Color Steel = Color.FromHex("#B8BEC8");
    static readonly Color Lime = Color.FromHex("#7BE04A");

    public static readonly ItemDef[] All =
    [
        new(0, "TopHat", "TOP HAT", false,
        [
            new(ItemPartShape.Cylinder, new(0, 0.02f, 0), new(0.72f, 0.04f, 0.72f), Black),
            new(ItemPartShape.Cylinder, new(0, 0.25f, 0), new(0.44f, 0.42f, 0.44f), Black),
            new(ItemPartShape.Cylinder, new(0, 0.09f, 0), new(0.452f, 0.08f, 0.452f), Red),
        ]),
        new(1, "Cap", "CAP", false,
        [
            new(ItemPartShape.Cylinder, new(0, 0.04f, 0), new(0.54f, 0.08f, 0.54f), Blue),
            new(ItemPartShape.Sphere, new(0, 0.1f, 0), new(0.54f, 0.32f, 0.54f), Blue),
            new(ItemPartShape.Box, new(0, 0.03f, 0.36f), new(0.4f, 0.035f, 0.26f), DeepBlue),
            new(ItemPartShape.Sphere, new(0, 0.27f, 0), new(0.07f, 0.07f, 0.07f), DeepBlue),
        ]),
        new(2, "Crown", "CROWN", false,
        [
            new(ItemPartShape.Cylinder, new(0, 0.08f, 0), new(0.5f, 0.16f, 0.5f), Gold),
            new(ItemPartShape.Cylinder, new(0, 0.025f, 0), new(0.52f, 0.05f, 0.52f), DeepGold),
            new(ItemPartShape.Spike, new(0, 0.22f, 0.23f), new(0.04f, 0.14f, 0.16f), Gold, 0),
            new(ItemPartShape.Spike, new(0, 0.22f, 0.23f), new(0.04f, 0.14f, 0.16f), Gold, 72),
            new(ItemPartShape.Spike, new(0, 0.22f, 0.23f), new(0.04f, 0.14f, 0.16f), Gold, 144),
            new(ItemPartShape.Spike, new(0, 0.22f, 0.23f), new(0.04f, 0.14f, 0.16f), Gold, 216),
            new(ItemPartShape.Spike, new(0, 0.22f, 0.23f), new(0.04f, 0.14f, 0.16f), Gold, 288),
            new(ItemPartShape.Sphere, new(0.23f, 0.09f, 0), new(0.08f, 0.08f, 0.08f), Red),
        ]),
        new(3, "BallAntenna", "BALL ANTENNA", true,
        [
            new(ItemPartShape.Cylinder, new(0, 0.025f, 0), new(0.12f, 0.05f, 0.12f), Black),
            new(ItemPartShape.Cylinder, new(0, 0.4f, 0), new(0.03f, 0.76f, 0.03f), Steel),
            new(ItemPartShape.Sphere, new(0, 0.8f, 0), new(0.15f, 0.15f, 0.15f), Red),
        ]),
        new(4, "CowboyHat", "COWBOY HAT", false,
        [
            new(ItemPartShape.Cylinder, new(0, 0.03f, 0), new(0.82f, 0.04f, 0.82f), Brown),
            new(ItemPartShape.Cylinder, new(0, 0.17f, 0), new(0.42f, 0.26f, 0.42f), Brown),
            new(ItemPartShape.Cylinder, new(0, 0.08f, 0), new(0.432f, 0.06f, 0.432f), DarkBrown),
            new(ItemPartShape.Box, new(0, 0.31f, 0), new(0.3f, 0.04f, 0.3f), Brown),
        ]),
        new(5, "FlagAntenna", "FLAG ANTENNA", true,
        [
            new(ItemPartShape.Cylinder, new(0, 0.025f, 0), new(0.12f, 0.05f, 0.12f), Black),
            new(ItemPartShape.Cylinder, new(0, 0.42f, 0), new(0.03f, 0.82f, 0.03f), Steel),
            new(ItemPartShape.Box, new(0, 0.7f, -0.17f), new(0.015f, 0.22f, 0.32f), Lime),
            new(ItemPartShape.Sphere, new(0, 0.84f, 0), new(0.06f, 0.06f, 0.06f), Gold),
        ]),
    ];

    public static bool IsHat(int number) => number is 0 or 1 or 2 or 4;

    /// <summary>The roof spot and rear antenna spot of each roster car, read off its model.</summary>
    static readonly ItemAnchors[] anchors =
    [
        new(new(0, 1.84f, -0.2f), new(0.42f, 1.15f, -1.1f), 0.85f),   // Buggy: on the cage, antenna on the engine
        new(new(0, 2.43f, 0.05f), new(0.7f, 2.43f, -0.4f), 1.1f),     // Truck
        new(new(0, 1.66f, -0.15f), new(0.6f, 1.66f, -0.7f), 1f),      // Normal
        new(new(0, 2.36f, 1.95f), new(0.75f, 2.36f, 1.45f), 1.15f),   // Lorry: on the cab
        new(new(0, 2.24f, -0.6f), new(0.78f, 1.4f, -1.45f), 1f),      // Jeep: on the roll bar
        new(new(0, 1.95f, 0.1f), new(0.4f, 1.95f, -0.85f), 1f),       // Tank: on the turret
        new(new(0, 1.2f, -0.2f), new(0.5f, 0.95f, -1.6f), 0.85f),     // Lambo
        new(new(0, 1.84f, -0.35f), new(0.55f, 1.84f, -1.05f), 1f),    // OldCar
        new(new(0, 2.34f, 0.3f), new(0.75f, 2.25f, -1.9f), 1.1f),     // Minibus
    ];

    public static ItemAnchors AnchorsFor(int rosterIndex) => anchors[Math.Clamp(rosterIndex, 0, anchors.Length - 1)];

    /// <summary>Where item <paramref name="number"/> stands on the car, in the car's frame.</summary>
    public static Vector3 PlaceOn(int rosterIndex, int number)
    {
        var a = AnchorsFor(rosterIndex);
        return All[number].IsAntenna ? a.Antenna : a.Hat;
    }

    /// <summary>The six item models under <paramref name="holder"/>, by item number, each on its spot on roster car
    /// <paramref name="rosterIndex"/> and at its size, all hidden until worn.</summary>
    public static void AddModels(GameObject holder, int rosterIndex)
    {
        float scale = AnchorsFor(rosterIndex).Scale;
        for (int n = 0; n < Count; n++)
        {
            var item = new GameObject(All[n].Name, holder);
            item.Transform.LocalPosition = PlaceOn(rosterIndex, n);
            item.Transform.LocalScale = new Vector3(scale);
            item.AddComponent(new MeshRenderer(MeshOf(n), ContentMaterials.Lit));
            item.SetActive(false);
        }
    }

    static readonly Mesh?[] meshes = new Mesh?[Count];

    /// <summary>The item's mesh, built once per process.</summary>
    public static Mesh MeshOf(int number)
    {
        lock (meshes)
        {
            if (meshes[number] is { } built) return built;
            var b = new MeshBuilder();
            foreach (var part in All[number].Parts) AddPart(b, part);
            return meshes[number] = b.Build(All[number].Name);
        }
    }

    static void AddPart(MeshBuilder b, ItemPart p)
    {
        var yaw = Rotations.Euler(0, p.Yaw, 0);
        var center = Vector3.Transform(p.Center, yaw);
        switch (p.Shape)
        {
            case ItemPartShape.Box:
                b.AddBox(p.Size, p.Color, MeshBuilder.Transform(center, yaw));
                break;
            case ItemPartShape.Cylinder:
                b.AddCylinder(0.5f, 1f, p.Color, MeshBuilder.Transform(center, yaw, p.Size), 14);
                break;
            case ItemPartShape.Sphere:
                b.AddSphere(0.5f, p.Color, MeshBuilder.Transform(center, yaw, p.Size), 12, 8);
                break;
            case ItemPartShape.Spike:
            {
                // Two ramps back to back: a triangle across z, its apex on top.
                var half = new Vector3(p.Size.X, p.Size.Y, p.Size.Z * 0.5f);
                var spikeYaw = Rotations.Euler(0, p.Yaw + 90, 0);
                var back = MeshBuilder.Transform(new Vector3(0, 0, -half.Z * 0.5f), null) * MeshBuilder.Transform(center, spikeYaw);
                var front = MeshBuilder.Transform(new Vector3(0, 0, -half.Z * 0.5f), Rotations.Euler(0, 180, 0)) * MeshBuilder.Transform(center, spikeYaw);
                b.AddWedge(half, p.Color, back);
                b.AddWedge(half, p.Color, front);
                break;
            }
        }
    }

    /// <summary>The item seen from the car's right side (front to the right), as the garage pictures show cars:
    /// <see cref="PictureMetres"/> across, its base <see cref="PictureBase"/> above the bottom edge.</summary>
    public static void PaintSide(SdfPainter painter, int number, int size, Color? tint = null) =>
        PaintSide(painter, number, new SideFrame(size / PictureMetres, size * 0.5f, size - PictureBase * size / PictureMetres), tint);

    /// <summary>Item metres to texels: <see cref="PixelsPerMetre"/>, where z = 0 falls across and where y = 0 falls down.</summary>
    readonly record struct SideFrame(float PixelsPerMetre, float ZeroX, float ZeroY)
    {
        public Vector2 At(float z, float y) => new(ZeroX + z * PixelsPerMetre, ZeroY - y * PixelsPerMetre);
    }

    /// <summary>The frame that fits the item's side view into a square of <paramref name="size"/> texels with a margin.</summary>
    static SideFrame Fitted(int number, int size, float margin)
    {
        float minZ = float.MaxValue, maxZ = float.MinValue, maxY = 0;
        foreach (var p in All[number].Parts)
        {
            var c = Vector3.Transform(p.Center, Rotations.Euler(0, p.Yaw, 0));
            minZ = MathF.Min(minZ, c.Z - p.Size.Z * 0.5f);
            maxZ = MathF.Max(maxZ, c.Z + p.Size.Z * 0.5f);
            maxY = MathF.Max(maxY, c.Y + p.Size.Y * 0.5f);
        }
        float span = MathF.Max(maxZ - minZ, maxY);
        float px = (size - 2 * margin) / span;
        return new SideFrame(px, size * 0.5f - (minZ + maxZ) * 0.5f * px, size * 0.5f + maxY * 0.5f * px);
    }

    static void PaintSide(SdfPainter painter, int number, SideFrame frame, Color? tint)
    {
        float px = frame.PixelsPerMetre;
        Vector2 ToPicture(float z, float y) => frame.At(z, y);
        // Far parts first: depth is the car's x, nearer the viewer at +x.
        var parts = All[number].Parts.OrderBy(p => Vector3.Transform(p.Center, Rotations.Euler(0, p.Yaw, 0)).X).ToArray();
        foreach (var p in parts)
        {
            var c3 = Vector3.Transform(p.Center, Rotations.Euler(0, p.Yaw, 0));
            var c = ToPicture(c3.Z, c3.Y);
            var color = tint ?? Shade(p.Color, p.Shape);
            switch (p.Shape)
            {
                case ItemPartShape.Box:
                case ItemPartShape.Cylinder:
                {
                    var half = new Vector2(p.Size.Z * 0.5f * px, p.Size.Y * 0.5f * px);
                    float r = MathF.Min(half.X, half.Y) * (p.Shape == ItemPartShape.Cylinder ? 0.25f : 0.1f);
                    painter.Fill(q => Sdf.Box(q, c, half, r), color);
                    if (tint is null && p.Shape == ItemPartShape.Cylinder && half.X > 4)
                        painter.Fill(q => Sdf.Box(q, c - new Vector2(half.X * 0.45f, 0), new Vector2(half.X * 0.12f, half.Y * 0.8f), 1), Color.Lerp(color, Color.White, 0.28f));
                    break;
                }
                case ItemPartShape.Sphere:
                {
                    var radii = new Vector2(p.Size.Z * 0.5f * px, p.Size.Y * 0.5f * px);
                    painter.Fill(q => Ellipse(q, c, radii), color);
                    if (tint is null && radii.X > 4)
                        painter.Fill(q => Ellipse(q, c + new Vector2(-radii.X * 0.3f, -radii.Y * 0.35f), radii * 0.3f), Color.Lerp(color, Color.White, 0.45f));
                    break;
                }
                case ItemPartShape.Spike:
                {
                    // Seen side on only where the ring turns it across the view.
                    float across = MathF.Abs(MathF.Cos((p.Yaw + 90) * MathF.PI / 180f));
                    float w = MathF.Max(p.Size.X, p.Size.Z * across) * 0.5f * px, h = p.Size.Y * 0.5f * px;
                    Vector2[] tri = [new(c.X - w, c.Y + h), new(c.X, c.Y - h), new(c.X + w, c.Y + h)];
                    painter.Fill(q => Sdf.Polygon(q, tri), color);
                    break;
                }
            }
        }
    }

    static Color Shade(Color c, ItemPartShape shape) => shape == ItemPartShape.Box ? Color.Lerp(c, Color.Black, 0.1f) : c;

    static float Ellipse(Vector2 q, Vector2 c, Vector2 r)
    {
        var d = (q - c) / r;
        return (d.Length() - 1) * MathF.Min(r.X, r.Y);
    }

    static readonly Sprite?[] pictures = new Sprite?[Count];
    static readonly Sprite?[] icons = new Sprite?[Count];

    /// <summary>The item's icon: its side view filling the square (buttons, the chest room), made once per process.</summary>
    public static Sprite Icon(int number)
    {
        lock (icons)
        {
            if (icons[number] is { } s) return s;
            return icons[number] = new Sprite(PictureCache.Texture("item-icon/" + number.ToString(System.Globalization.CultureInfo.InvariantCulture), () =>
            {
                var painter = new SdfPainter(PictureSize, PictureSize, 1, Color.Black);
                var frame = Fitted(number, PictureSize, 10);
                PaintOutline(painter, number, frame);
                PaintSide(painter, number, frame, null);
                return painter.ToTexture(All[number].Name + "Icon");
            }));
        }
    }

    /// <summary>The item's picture, <see cref="PictureSize"/> texels square, made once per process.</summary>
    public static Sprite Picture(int number)
    {
        lock (pictures)
        {
            if (pictures[number] is { } s) return s;
            return pictures[number] = new Sprite(PictureCache.Texture("item-picture/" + number.ToString(System.Globalization.CultureInfo.InvariantCulture), () =>
            {
                var painter = new SdfPainter(PictureSize, PictureSize, 1, Color.Black);
                // A dark rim first, so the item reads on any background.
                var frame = new SideFrame(PictureSize / PictureMetres, PictureSize * 0.5f, PictureSize - PictureBase * PictureSize / PictureMetres);
                PaintOutline(painter, number, frame);
                PaintSide(painter, number, frame, null);
                return painter.ToTexture(All[number].Name + "Picture");
            }));
        }
    }

    public const int PictureSize = 128;

    static void PaintOutline(SdfPainter painter, int number, SideFrame frame)
    {
        // The item in ink, grown by a few texels: the silhouette's outline.
        var ink = Color.FromHex("#161A30");
        foreach (var (dx, dy) in new[] { (-3, 0), (3, 0), (0, -3), (0, 3), (-2, -2), (2, 2), (-2, 2), (2, -2) })
        {
            var shifted = new OffsetPainter(painter, frame, dx, dy);
            shifted.Paint(number, ink);
        }
    }

    /// <summary>Paints an item's flat silhouette shifted by a few texels (the outline pass).</summary>
    readonly struct OffsetPainter(SdfPainter painter, SideFrame frame, float dx, float dy)
    {
        public void Paint(int number, Color ink)
        {
            var inner = painter;
            var offset = new Vector2(dx, dy);
            float px = frame.PixelsPerMetre;
            foreach (var p in All[number].Parts)
            {
                var c3 = Vector3.Transform(p.Center, Rotations.Euler(0, p.Yaw, 0));
                var c = frame.At(c3.Z, c3.Y) + offset;
                switch (p.Shape)
                {
                    case ItemPartShape.Sphere:
                    {
                        var radii = new Vector2(p.Size.Z * 0.5f * px, p.Size.Y * 0.5f * px);
                        inner.Fill(q => Ellipse(q, c, radii), ink);
                        break;
                    }
                    case ItemPartShape.Spike:
                    {
                        float across = MathF.Abs(MathF.Cos((p.Yaw + 90) * MathF.PI / 180f));
                        float w = MathF.Max(p.Size.X, p.Size.Z * across) * 0.5f * px, h = p.Size.Y * 0.5f * px;
                        Vector2[] tri = [new(c.X - w, c.Y + h), new(c.X, c.Y - h), new(c.X + w, c.Y + h)];
                        inner.Fill(q => Sdf.Polygon(q, tri), ink);
                        break;
                    }
                    default:
                    {
                        var half = new Vector2(p.Size.Z * 0.5f * px, p.Size.Y * 0.5f * px);
                        inner.Fill(q => Sdf.Box(q, c, half, 2), ink);
                        break;
                    }
                }
            }
        }
    }
}
