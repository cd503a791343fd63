using System.Numerics;

namespace Engine.Rendering;

/// <summary>A simulated cloud of billboard particles: a fixed-size pool (no allocation per frame), emission by
/// rate over time and over distance travelled and by bursts, in cycles of <see cref="Duration"/> (looping or
/// not), with start lifetime, speed, size and colour ranges, colour and size over lifetime, and gravity.
/// <para>Plays when its object becomes active if <see cref="PlayOnAwake"/>; deactivating it stops and clears it.</para></summary>
public sealed class ParticleSystem : Behaviour
{
    public const float Gravity = 9.81f;

    Particle[] particles = [];
    int count;
    int maxParticles = 100;
    float cycleTime, delayLeft, rateCarry, distanceCarry;
    Vector3 lastPosition;
    bool hasLastPosition;
    uint rng = 0x9E3779B9u;

    // ---- main ----
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Seconds after Play before the first cycle starts.</summary>
    public float StartDelay { get; set; }
    public FloatRange StartLifetime { get; set; } = new(1f, 1f);
    public FloatRange StartSpeed { get; set; } = new(2f, 2f);
    /// <summary>Diameter in metres.</summary>
    public FloatRange StartSize { get; set; } = new(0.5f, 0.5f);
    public ColorRange StartColor { get; set; } = Color.White;
    /// <summary>Multiple of gravity pulling particles down (0 floats, 1 falls like a stone).</summary>
    public float GravityModifier { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;
    /// <summary>Runs on real time, through slow motion and pause.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Size of the pool; emission beyond it is dropped. Setting it clears the particles.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            value = Math.Max(0, value);
            if (value == maxParticles) return;
            maxParticles = value;
            particles = new Particle[value];
            count = 0;
        }
    }

    // ---- emission ----
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    /// <summary>Particles per metre the system's transform travels while emitting.</summary>
    public float RateOverDistance { get; set; }
    public ParticleBurst[] Bursts { get; set; } = [];

    // ---- shape ----
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Spread of the cone from its axis, degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.5f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    // ---- over lifetime ----
    /// <summary>Multiplies the start colour, from birth to death.</summary>
    public ColorRange ColorOverLifetime { get; set; } = Color.White;
    /// <summary>Multiplies the start size, from birth (Min) to death (Max).</summary>
    public FloatRange SizeOverLifetime { get; set; } = new(1f, 1f);

    // ---- state ----
    /// <summary>Playing: emitting, or not yet finished, and not paused.</summary>
    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>Not playing and no particles left.</summary>
    public bool IsStopped => !IsPlaying && !IsPaused && count == 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    /// <summary>The live particles; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public ParticleSystem() => particles = new Particle[maxParticles];

    /// <summary>Seeds the random picks, for repeatable runs.</summary>
    public void SetSeed(int seed) => rng = seed == 0 ? 0x9E3779B9u : (uint)seed;

    public void Play()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
            return;
        }
        if (IsEmitting) return;
        IsPlaying = true;
        IsEmitting = true;
        cycleTime = 0;
        delayLeft = StartDelay;
        rateCarry = 0;
        distanceCarry = 0;
        hasLastPosition = false;
        firedBursts = 0;
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        IsPaused = false;
        if (clear) count = 0;
        IsPlaying = count > 0;
    }

    /// <summary>Freezes the particles where they are; Play resumes.</summary>
    public void Pause()
    {
        if (!IsPlaying && count == 0) return;
        IsPaused = true;
        IsPlaying = false;
    }

    public void Clear()
    {
        count = 0;
        if (!IsEmitting) IsPlaying = false;
    }

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        var frame = Frame();
        for (int i = 0; i < n; i++) Spawn(frame);
        if (count > 0 && !IsPaused) IsPlaying = true;
    }

    /// <summary>Colour of a particle now: its start colour times the colour over lifetime.</summary>
    public Color ColorOf(in Particle p) => p.StartColor * ColorOverLifetime.Lerp(p.NormalizedAge);

    /// <summary>Diameter of a particle now, in metres (before the transform's scale).</summary>
    public float SizeOf(in Particle p) => p.StartSize * SizeOverLifetime.Lerp(p.NormalizedAge);

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPositionOf(in Particle p) =>
        SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    protected internal override void OnEnable()
    {
        RenderWorld.Of(Runtime).Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Of(Runtime).Remove(this);
        Stop(clear: true);
    }

    protected internal override void Update() => Simulate(UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);

    /// <summary>Advances the simulation by some seconds (the frame loop calls it with this frame's time).</summary>
    public void Simulate(float dt)
    {
        if (IsPaused || dt <= 0) return;
        Age(dt);
        if (IsEmitting) Emission(dt);
        if (!IsEmitting && count == 0) IsPlaying = false;
    }

    void Age(float dt)
    {
        var gravity = new Vector3(0, -Gravity * GravityModifier * dt, 0);
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0)
            gravity = Transform.InverseTransformDirection(gravity);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    int firedBursts;

    void Emission(float dt)
    {
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
            delayLeft = 0;
        }
        var frame = Frame();
        float duration = Math.Max(Duration, 1e-3f);
        float remaining = dt;
        while (remaining > 0 && IsEmitting)
        {
            float step = Math.Min(remaining, duration - cycleTime);
            cycleTime += step;
            remaining -= step;

            rateCarry += RateOverTime * step;
            int n = (int)rateCarry;
            rateCarry -= n;
            for (int i = 0; i < n; i++) Spawn(frame);

            for (int b = 0; b < Bursts.Length; b++)
            {
                // One bit per burst and cycle (bursts past the 32nd share the last bit).
                int bit = 1 << Math.Min(b, 31);
                var burst = Bursts[b];
                if ((firedBursts & bit) != 0 || burst.Time > cycleTime) continue;
                firedBursts |= bit;
                for (int i = 0; i < burst.Count; i++) Spawn(frame);
            }

            if (cycleTime >= duration - 1e-6f)
            {
                if (Looping)
                {
                    cycleTime = 0;
                    firedBursts = 0;
                }
                else IsEmitting = false;
            }
        }

        if (RateOverDistance > 0)
        {
            var pos = Transform.Position;
            if (hasLastPosition)
            {
                distanceCarry += Vector3.Distance(pos, lastPosition) * RateOverDistance;
                int n = (int)distanceCarry;
                distanceCarry -= n;
                for (int i = 0; i < n; i++) Spawn(frame);
            }
            lastPosition = pos;
            hasLastPosition = true;
        }
    }

    /// <summary>The transform as emission sees it: world space bakes it into the particle; local keeps identity.</summary>
    readonly record struct EmitFrame(Matrix4x4 Matrix, Quaternion Rotation, bool World);

    EmitFrame Frame() => SimulationSpace == ParticleSpace.World
        ? new EmitFrame(Transform.LocalToWorld, Transform.Rotation, true)
        : new EmitFrame(Matrix4x4.Identity, Quaternion.Identity, false);

    void Spawn(in EmitFrame frame)
    {
        if (count >= particles.Length) return;
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                var d = InsideUnitSphere();
                pos = d * ShapeRadius;
                dir = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitY;
                break;
            }
            case ParticleShape.Box:
                pos = new Vector3(Signed() * 0.5f * BoxSize.X, Signed() * 0.5f * BoxSize.Y, Signed() * 0.5f * BoxSize.Z);
                dir = Vector3.UnitY;
                break;
            default:
            {
                var disc = InsideUnitDisc();
                pos = new Vector3(disc.X, 0, disc.Y) * ShapeRadius;
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * Mathf.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(disc.X * spread, 1, disc.Y * spread));
                break;
            }
        }
        if (frame.World)
        {
            pos = Vector3.Transform(pos, frame.Matrix);
            dir = Vector3.Transform(dir, frame.Rotation);
        }
        ref var p = ref particles[count++];
        p.Position = pos;
        p.Velocity = dir * StartSpeed.Lerp(Next());
        p.Age = 0;
        p.Lifetime = Math.Max(1e-3f, StartLifetime.Lerp(Next()));
        p.StartSize = StartSize.Lerp(Next());
        p.StartColor = StartColor.Lerp(Next());
    }

    // xorshift32: cheap, repeatable, allocation-free.
    float Next()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    float Signed() => Next() * 2 - 1;

    Vector2 InsideUnitDisc()
    {
        float r = MathF.Sqrt(Next()), a = Next() * MathF.Tau;
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    Vector3 InsideUnitSphere()
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(Signed(), Signed(), Signed());
            if (v.LengthSquared() <= 1) return v;
        }
        return Vector3.Zero;
    }
}
