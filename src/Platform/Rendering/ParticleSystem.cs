using System.Numerics;

namespace Trova.Platform;

public enum ParticleShape { Point, Circle, Box, Cone }
public enum SimulationSpace { World, Local }

/// <summary>
/// Emits small sprites that fly, fall, fade and shrink. Simulated by the engine after the routines each frame
/// (headless too); the particle buffer is made once, so a running system allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size;
    }

    public bool PlayOnEnable = true;
    public bool Looping = true;
    /// <summary>Seconds of emission per cycle; a system that does not loop stops emitting after one cycle.</summary>
    public float Duration = 1f;
    public float EmissionRate = 10f;
    public int MaxParticles = 256;
    public (float Min, float Max) Lifetime = (1f, 1f);
    public (float Min, float Max) StartSpeed = (1f, 2f);
    /// <summary>Diameter in world units.</summary>
    public (float Min, float Max) StartSize = (0.2f, 0.2f);
    public Color StartColor = Color.White;
    /// <summary>Multiplies the start colour from the birth to the death of a particle.</summary>
    public (Color From, Color To) ColorOverLifetime = (Color.White, Color.White);
    /// <summary>Multiplies the start size from birth to death.</summary>
    public (float From, float To) SizeOverLifetime = (1f, 1f);
    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity;
    public ParticleShape Shape = ParticleShape.Point;
    public float ShapeRadius = 0.5f;
    public Vector2 ShapeBox = new(1, 1);
    /// <summary>Full opening angle of the cone in degrees, around the object's up axis.</summary>
    public float ConeAngle = 30f;
    public SimulationSpace Space = SimulationSpace.World;
    public bool UseUnscaledTime;
    /// <summary>The particle image; null draws a soft round dot.</summary>
    public Sprite Sprite;
    public string SortingLayer = "Effects";
    public int SortingOrder;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    float _emitCarry, _cycleTime;
    bool _playing;
    internal int _seq;
    internal LayerCache _layer;

    public bool IsPlaying => _playing;
    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;

    protected override void OnCreated()
    {
        _particles = new Particle[Math.Max(1, MaxParticles)];
        _count = 0;
        _playing = false;
        Engine.Current.Service<RenderRegistry>().Add(this);
    }

    protected override void OnEnabled() { if (PlayOnEnable) Play(); }
    protected override void OnDisabled() { _playing = false; _count = 0; }

    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _cycleTime = 0;
        _emitCarry = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits n particles at once (also while stopped).</summary>
    public void Burst(int n)
    {
        EnsureCapacity();
        for (int i = 0; i < n; i++) Emit();
    }

    void EnsureCapacity()
    {
        if (_particles.Length == Math.Max(1, MaxParticles)) return;
        Array.Resize(ref _particles, Math.Max(1, MaxParticles));
        if (_count > _particles.Length) _count = _particles.Length;
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        EnsureCapacity();
        // Age and move.
        var g = Gravity * dt;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
        }
        if (!_playing) return;
        float emitTime = dt;
        _cycleTime += dt;
        if (!Looping && _cycleTime >= Duration)
        {
            emitTime = MathF.Max(0, dt - (_cycleTime - Duration));
            _playing = false;
        }
        _emitCarry += EmissionRate * emitTime;
        while (_emitCarry >= 1f)
        {
            _emitCarry -= 1f;
            Emit();
        }
        if (Looping && Duration > 0 && _cycleTime >= Duration) _cycleTime -= Duration;
    }

    void Emit()
    {
        if (_count >= _particles.Length) return;
        float rot = Transform.Rotation;
        Vector2 up = Maths.Rotate(Vector2.UnitY, rot);
        Vector2 offset, dir;
        switch (Shape)
        {
            case ParticleShape.Circle:
                offset = Rand.InsideUnitCircle * ShapeRadius;
                dir = Maths.Normalized(offset);
                if (dir == Vector2.Zero) dir = RandomDirection();
                break;
            case ParticleShape.Box:
                offset = Maths.Rotate(new Vector2(Rand.Range(-0.5f, 0.5f) * ShapeBox.X, Rand.Range(-0.5f, 0.5f) * ShapeBox.Y), rot);
                dir = up;
                break;
            case ParticleShape.Cone:
                offset = Vector2.Zero;
                dir = Maths.Rotate(up, Rand.Range(-0.5f, 0.5f) * ConeAngle);
                break;
            default:
                offset = Vector2.Zero;
                dir = RandomDirection();
                break;
        }
        ref var p = ref _particles[_count++];
        p.Position = Space == SimulationSpace.World ? Transform.Position + offset : offset;
        p.Velocity = dir * Rand.Range(StartSpeed.Min, StartSpeed.Max);
        p.Age = 0;
        p.Life = MathF.Max(1e-3f, Rand.Range(Lifetime.Min, Lifetime.Max));
        p.Size = Rand.Range(StartSize.Min, StartSize.Max);
    }

    static Vector2 RandomDirection()
    {
        float a = Rand.Range(0f, MathF.PI * 2);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Current particle i: world centre, diameter in world units, colour.</summary>
    internal void Get(int i, Vector2 origin, out Vector2 pos, out float size, out Color color)
    {
        ref var p = ref _particles[i];
        float t = p.Age / p.Life;
        pos = Space == SimulationSpace.World ? p.Position : origin + p.Position;
        size = p.Size * Maths.LerpUnclamped(SizeOverLifetime.From, SizeOverLifetime.To, t);
        color = StartColor * Color.Lerp(ColorOverLifetime.From, ColorOverLifetime.To, t);
    }
}
