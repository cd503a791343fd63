using Engine.Rendering;
using Game.Content;
using Game.Garage;

namespace Game.Tests.Garage;

public class CarPicturesTests
{
    static (Texture2D owned, Texture2D locked) Draw(int car)
    {
        var owned = new Texture2D(CarPictures.Width, CarPictures.Height);
        var locked = new Texture2D(CarPictures.Width, CarPictures.Height);
        CarPictures.Render(CarCatalog.Shared[car], owned, locked);
        return (owned, locked);
    }

    static byte[] Alpha(Texture2D t)
    {
        var a = new byte[t.Width * t.Height];
        for (int i = 0; i < a.Length; i++) a[i] = t.Pixels[i * 4 + 3];
        return a;
    }

    [Fact]
    public void Render_AfterAnotherCar_DrawsTheSamePixels()
    {
        // The working buffers are reused from car to car: nothing of one picture may show in the next.
        var (owned, locked) = Draw(0);
        Draw(8);
        var (again, againLocked) = Draw(0);
        Assert.Equal(owned.Pixels, again.Pixels);
        Assert.Equal(locked.Pixels, againLocked.Pixels);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void LockedPicture_CoversExactlyTheOwnedOne(int car)
    {
        // The level-complete progress lays the locked picture over the owned one and fills it away.
        var (owned, locked) = Draw(car);
        Assert.Equal(Alpha(owned), Alpha(locked));
    }

    [Fact]
    public void EveryCar_StandsInsideThePicture_OnTheSameFloor_AndLooksItsOwn()
    {
        var masks = new List<byte[]>();
        int? floor = null;
        for (int car = 0; car < CarCatalog.RosterSize; car++)
        {
            var (owned, _) = Draw(car);
            var a = Alpha(owned);
            int w = owned.Width, h = owned.Height;
            int minX = w, maxX = -1, minY = h, maxY = -1, solid = 0;
            for (int i = 0; i < a.Length; i++)
            {
                if (a[i] < 250) continue;
                solid++;
                int x = i % w, y = i / w;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
            Assert.True(minX > 4 && maxX < w - 5 && minY > 4 && maxY < h - 5, $"car {car} touches the edge: {minX}..{maxX} × {minY}..{maxY}");
            Assert.True(maxX - minX > w * 0.8f, $"car {car} spans only {maxX - minX} of {w} pixels");
            Assert.True(solid > a.Length / 6, $"car {car} covers only {solid} pixels");
            // The wheels stand on one floor line for every car (the outline below them included).
            floor ??= maxY;
            Assert.InRange(maxY, floor.Value - 2, floor.Value + 2);
            masks.Add(a);
        }
        for (int i = 0; i < masks.Count; i++)
        for (int j = i + 1; j < masks.Count; j++)
        {
            int differ = masks[i].Zip(masks[j]).Count(p => Math.Abs(p.First - p.Second) > 128);
            Assert.True(differ > masks[i].Length / 50, $"cars {i} and {j} have nearly the same shape");
        }
    }

    [Fact]
    public void OwnedPicture_ShowsTheBodyColour_AndTheLockedOneHidesIt()
    {
        var spec = CarCatalog.Shared[1];
        var body = spec.Body.Colors["body"];
        var (owned, locked) = Draw(1);
        static int Near(Texture2D t, Engine.Color c)
        {
            int n = 0;
            for (int i = 0; i < t.Pixels.Length; i += 4)
            {
                if (t.Pixels[i + 3] < 250) continue;
                // Shading lightens the top of a part and darkens its foot; compare the hue's proportions.
                float r = t.Pixels[i] / 255f, g = t.Pixels[i + 1] / 255f, b = t.Pixels[i + 2] / 255f;
                float k = (c.R + c.G + c.B) / MathF.Max(0.01f, r + g + b);
                if (MathF.Abs(r * k - c.R) + MathF.Abs(g * k - c.G) + MathF.Abs(b * k - c.B) < 0.06f) n++;
            }
            return n;
        }
        Assert.True(Near(owned, body) > owned.Width * owned.Height / 20);
        Assert.Equal(0, Near(locked, body));
    }
}
