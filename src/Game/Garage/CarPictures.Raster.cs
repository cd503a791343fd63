using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Rendering;

namespace Game.Garage;

public static partial class CarPictures
{
    /// <summary>A premultiplied RGBA float image with the few drawing operations the pictures need. Its pixels and
    /// the outline's distances are pooled (2.6 MB and 0.7 MB a car, nine cars painted over the first frames), and
    /// given back when the picture is written.</summary>
    sealed class Raster : IDisposable
    {
        readonly int width, height;
        readonly float[] px;   // rented: may be longer than the picture, and holds the last picture until cleared

        public Raster(int width, int height)
        {
            this.width = width;
            this.height = height;
            px = ArrayPool<float>.Shared.Rent(width * height * 4);
            Array.Clear(px, 0, width * height * 4);
        }

        public void Dispose() => ArrayPool<float>.Shared.Return(px);

        public void Draw(Shape s, Frame f)
        {
            if (s.Kind == ShapeKind.Disc)
            {
                var c = f.ToPixel(s.Center);
                float r = s.Radius * f.Scale;
                // A disc as one "edge": the distance to its rim.
                Fill(c.X - r, c.Y - r, c.X + r, c.Y + r, [], c, r, s.Color, s.Glow);
                return;
            }
            if (s.Points.Length < 3) return;
            int n = s.Points.Length;
            var pts = new Vector2[n];
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < n; i++)
            {
                pts[i] = f.ToPixel(s.Points[i]);
                x0 = MathF.Min(x0, pts[i].X); x1 = MathF.Max(x1, pts[i].X);
                y0 = MathF.Min(y0, pts[i].Y); y1 = MathF.Max(y1, pts[i].Y);
            }
            // Each edge as a line a·x + b·y + c, positive outside: on the right of the edge for a counter-clockwise
            // winding, on the left otherwise.
            float area = 0;
            for (int i = 0; i < n; i++) area += Cross(Vector2.Zero, pts[i], pts[(i + 1) % n]);
            float side = area >= 0 ? 1 : -1;
            var lines = new Vector3[n];
            int count = 0;
            for (int i = 0; i < n; i++)
            {
                var e = pts[(i + 1) % n] - pts[i];
                float len = e.Length();
                if (len < 1e-6f) continue;
                var normal = new Vector2(e.Y, -e.X) * (side / len);
                lines[count++] = new Vector3(normal.X, normal.Y, -Vector2.Dot(normal, pts[i]));
            }
            var color = s.Depth < 0 ? s.Color * 0.78f : s.Color;
            Fill(x0, y0, x1, y1, lines.AsSpan(0, count), default, 0, color, s.Glow);
        }

        /// <summary>Paints a convex polygon (its edge lines) or a disc (no lines: centre and radius), lighter at the
        /// top and darker at the bottom, with a thin darker line just inside its edge so touching parts read apart.
        /// Only the band along the edge needs its distance worked out; each row's deep inside is one flat run.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Fill(float x0, float y0, float x1, float y1, ReadOnlySpan<Vector3> lines, Vector2 center, float radius, Color color, bool glow)
        {
            const float band = EdgeLine + 0.5f;
            int iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1), iy1 = Math.Min(height - 1, (int)MathF.Ceiling(y1) + 1);
            float span = MathF.Max(1, y1 - y0);
            bool disc = lines.IsEmpty;
            for (int y = iy0; y <= iy1; y++)
            {
                float py = y + 0.5f;
                float t = Math.Clamp((py - y0) / span, 0, 1);
                float light = glow ? 1f : 1.14f - 0.3f * t;
                // Where this row is covered at all (distance below 0.5) and where it is deep inside (below −band).
                if (!RowSpan(lines, center, radius, disc, py, 0.5f, out float outerL, out float outerR)) continue;
                bool hasInner = RowSpan(lines, center, radius, disc, py, -band, out float innerL, out float innerR);
                int xa = Math.Max(0, (int)MathF.Floor(outerL - 0.5f)), xb = Math.Min(width - 1, (int)MathF.Ceiling(outerR - 0.5f));
                int ia = hasInner ? (int)MathF.Ceiling(innerL - 0.5f) : int.MaxValue, ib = hasInner ? (int)MathF.Floor(innerR - 0.5f) : int.MinValue;
                float r = Math.Min(1, color.R * light), g = Math.Min(1, color.G * light), b = Math.Min(1, color.B * light);
                for (int x = xa; x <= xb; x++)
                {
                    int i = (y * width + x) * 4;
                    if (x >= ia && x <= ib)
                    {
                        Blend(i, r, g, b, color.A);
                        continue;
                    }
                    float px = x + 0.5f;
                    float d = Distance(lines, center, radius, disc, px, py);
                    float a = Math.Clamp(0.5f - d, 0, 1);
                    if (a <= 0) continue;
                    float k = light * (glow ? 1f : 0.62f + 0.38f * Math.Clamp(-d / EdgeLine, 0, 1));
                    Blend(i, Math.Min(1, color.R * k), Math.Min(1, color.G * k), Math.Min(1, color.B * k), a * color.A);
                }
            }
        }

        const float EdgeLine = 2.2f;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static float Distance(ReadOnlySpan<Vector3> lines, Vector2 center, float radius, bool disc, float px, float py)
        {
            if (disc)
            {
                float dx = px - center.X, dy = py - center.Y;
                return MathF.Sqrt(dx * dx + dy * dy) - radius;
            }
            float d = float.MinValue;
            foreach (var l in lines) d = MathF.Max(d, l.X * px + l.Y * py + l.Z);
            return d;
        }

        /// <summary>The x range of a row where the shape's distance is at most <paramref name="level"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static bool RowSpan(ReadOnlySpan<Vector3> lines, Vector2 center, float radius, bool disc, float py, float level, out float left, out float right)
        {
            left = float.MinValue;
            right = float.MaxValue;
            if (disc)
            {
                float rr = radius + level, dy = py - center.Y;
                if (rr <= 0 || dy * dy >= rr * rr) return false;
                float half = MathF.Sqrt(rr * rr - dy * dy);
                left = center.X - half;
                right = center.X + half;
                return true;
            }
            foreach (var l in lines)
            {
                // l.X·x + l.Y·py + l.Z <= level
                float rest = level - l.Y * py - l.Z;
                if (MathF.Abs(l.X) < 1e-6f)
                {
                    if (rest < 0) return false;
                    continue;
                }
                float x = rest / l.X;
                if (l.X > 0) right = MathF.Min(right, x);
                else left = MathF.Max(left, x);
            }
            return left < right;
        }

        void Blend(int i, float r, float g, float b, float a)
        {
            float keep = 1 - a;
            px[i] = r * a + px[i] * keep;
            px[i + 1] = g * a + px[i + 1] * keep;
            px[i + 2] = b * a + px[i + 2] * keep;
            px[i + 3] = a + px[i + 3] * keep;
        }

        /// <summary>The covered area grown by <paramref name="radius"/> pixels with a soft rim: a two-pass chamfer
        /// distance to the covered pixels. The array is rented (give it back with <see cref="Release"/>) and
        /// may be longer than the picture.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float[] Dilate(float radius)
        {
            const float diagonal = 1.41421356f;
            int w = width, h = height;
            int n = w * h;
            var d = ArrayPool<float>.Shared.Rent(n);
            for (int i = 0; i < n; i++) d[i] = px[i * 4 + 3] >= 0.5f ? 0 : 1e6f;
            for (int y = 1; y < h; y++)
            for (int x = 1; x < w - 1; x++)
            {
                int i = y * w + x;
                d[i] = MathF.Min(MathF.Min(d[i], d[i - 1] + 1), MathF.Min(d[i - w] + 1, MathF.Min(d[i - w - 1], d[i - w + 1]) + diagonal));
            }
            for (int y = h - 2; y >= 0; y--)
            for (int x = w - 2; x >= 1; x--)
            {
                int i = y * w + x;
                d[i] = MathF.Min(MathF.Min(d[i], d[i + 1] + 1), MathF.Min(d[i + w] + 1, MathF.Min(d[i + w + 1], d[i + w - 1]) + diagonal));
            }
            for (int i = 0; i < n; i++) d[i] = MathF.Max(px[i * 4 + 3], Math.Clamp(radius + 0.5f - d[i], 0, 1));
            return d;
        }

        public static void Release(float[] outline) => ArrayPool<float>.Shared.Return(outline);

        /// <summary>Writes both pictures: the car over its outline over the floor shadow, and the same outline
        /// and area in shadow colours (a vertical gradient inside a lighter rim).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Compose(float[] outline, Frame f, Texture2D owned, Texture2D locked)
        {
            float cx = f.OffsetX + (f.MinZ + f.MaxZ) * 0.5f * f.Scale;
            float rx = (f.MaxZ - f.MinZ) * 0.5f * f.Scale * 1.02f, ry = ShadowHeight;
            int top = height, bottom = 0;
            for (int i = 0; i < width * height; i++)
                if (outline[i] > 0) { top = Math.Min(top, i / width); bottom = Math.Max(bottom, i / width); }
            float span = Math.Max(1, bottom - top);
            var o = owned.Pixels;
            var l = locked.Pixels;
            var px = this.px;
            int w = width, h = height;
            Color ink = Ink, lockedRim = LockedRim, lockedTop = LockedTop, lockedBody = LockedBody;
            for (int y = 0; y < h; y++)
            {
                float dy = (y + 0.5f - f.FloorY) / ry;
                var body = Color.Lerp(lockedTop, lockedBody, Math.Clamp((y - top) / span, 0, 1));
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x, j = i * 4;
                    float dx = (x + 0.5f - cx) / rx, r2 = dx * dx + dy * dy;
                    float shadow = r2 < 1 ? 0.32f * (1 - r2) * (1 - r2) : 0;
                    float rim = outline[i], a = px[j + 3];

                    // Premultiplied "over", bottom up: black shadow, ink rim, then the car.
                    float oa = shadow * (1 - rim) + rim;
                    float or = ink.R * rim, og = ink.G * rim, ob = ink.B * rim;
                    float ka = 1 - a;
                    Store(o, j, px[j] + or * ka, px[j + 1] + og * ka, px[j + 2] + ob * ka, a + oa * ka, ink);

                    float lr = lockedRim.R * rim, lg = lockedRim.G * rim, lb = lockedRim.B * rim;
                    Store(l, j, body.R * a + lr * ka, body.G * a + lg * ka, body.B * a + lb * ka, a + oa * ka, lockedRim);
                }
            }
            owned.Apply();
            locked.Apply();
        }

        /// <summary>Writes a premultiplied colour straight; bare texels keep <paramref name="edge"/> so that
        /// filtering at the rim does not fringe.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static void Store(byte[] bytes, int j, float r, float g, float b, float a, Color edge)
        {
            if (a <= 0.002f)
            {
                bytes[j] = ToByte(edge.R);
                bytes[j + 1] = ToByte(edge.G);
                bytes[j + 2] = ToByte(edge.B);
                bytes[j + 3] = 0;
                return;
            }
            float k = 1 / a;
            bytes[j] = ToByte(r * k);
            bytes[j + 1] = ToByte(g * k);
            bytes[j + 2] = ToByte(b * k);
            bytes[j + 3] = ToByte(a);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);
    }
}
