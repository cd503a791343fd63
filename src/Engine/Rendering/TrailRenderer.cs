using System.Numerics;

namespace Engine.Rendering;

/// <summary>A fading ribbon left behind its transform, lying flat in the plane of <see cref="Normal"/> (tyre marks,
/// skid lines). The points live in a fixed ring: the oldest is overwritten when it is full and points older than
/// <see cref="Lifetime"/> drop off, so a trail never grows and never allocates after it is made.</summary>
public sealed class TrailRenderer : Behaviour
{
    public struct TrailPoint
    {
        public Vector3 Position;
        /// <summary>The trail's clock when the point was laid.</summary>
        public float Time;
        /// <summary>Starts a new strip: nothing is drawn between this point and the one before.</summary>
        public bool Break;
    }

    TrailPoint[] points = new TrailPoint[48];
    int head, count;
    float clock;
    bool wasEmitting;

    /// <summary>Most points kept; setting it clears the trail.</summary>
    public int Capacity
    {
        get => points.Length;
        set
        {
            value = Math.Max(2, value);
            if (value == points.Length) return;
            points = new TrailPoint[value];
            head = count = 0;
        }
    }

    /// <summary>Seconds a point lives; it fades out over that time.</summary>
    public float Lifetime { get; set; } = 1.5f;
    public float Width { get; set; } = 0.3f;
    /// <summary>A new point is laid once the transform is this far from the last one, metres.</summary>
    public float MinVertexDistance { get; set; } = 0.35f;
    public Color Color { get; set; } = new(0.08f, 0.08f, 0.09f, 0.55f);
    /// <summary>The ribbon lies across this direction (world up: flat on the ground).</summary>
    public Vector3 Normal { get; set; } = Vector3.UnitY;
    /// <summary>While false no point is laid; the next point after a pause starts a new strip.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => count;
    public float Clock => clock;

    /// <summary>The i-th live point, oldest first.</summary>
    public ref readonly TrailPoint Point(int i) => ref points[(head + i) % points.Length];

    /// <summary>Age of the i-th live point, seconds.</summary>
    public float AgeOf(int i) => clock - Point(i).Time;

    /// <summary>Length of the drawn ribbon, metres (strip breaks are not counted).</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < count; i++)
                if (!Point(i).Break) sum += Vector3.Distance(Point(i - 1).Position, Point(i).Position);
            return sum;
        }
    }

    public void Clear()
    {
        head = count = 0;
        wasEmitting = false;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Add(this);

    protected internal override void OnDisable()
    {
        RenderWorld.Of(Runtime).Remove(this);
        Clear();
    }

    protected internal override void LateUpdate()
    {
        clock += Time.DeltaTime;
        while (count > 0 && clock - points[head].Time > Lifetime)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (!Emitting)
        {
            wasEmitting = false;
            return;
        }
        var p = Transform.Position;
        bool starting = !wasEmitting || count == 0;
        wasEmitting = true;
        if (!starting && Vector3.DistanceSquared(Point(count - 1).Position, p) < MinVertexDistance * MinVertexDistance) return;
        int at;
        if (count < points.Length) at = (head + count++) % points.Length;
        else
        {
            at = head;
            head = (head + 1) % points.Length;
        }
        points[at] = new TrailPoint { Position = p, Time = clock, Break = starting };
    }
}
