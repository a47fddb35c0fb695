using System.Numerics;
using Platform.Assets;
using Platform.Runtime;

namespace Platform.Scene3D;

/// <summary>
/// A small burst of sprite particles from the object's position: each flies out in a random
/// direction, slows under drag and gravity, shrinks and fades over its life.
/// </summary>
public sealed class ParticleBurst : Component
{
    private readonly List<Particle> particles = [];

    public Sprite? Sprite { get; set; }

    public int Count { get; set; } = 20;

    public float Lifetime { get; set; } = 0.8f;

    public float MinSpeed { get; set; } = 1f;

    public float MaxSpeed { get; set; } = 3f;

    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; } = 0.05f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    public Vector3 Gravity { get; set; } = new(0, -4, 0);

    /// <summary>Particles spread in the object's xy plane only (a flat burst); else in all directions.</summary>
    public bool Flat { get; set; }

    public int Order { get; set; } = 100;

    /// <summary>Start the burst when the object is first enabled.</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => particles.Count > 0;

    public IReadOnlyList<Particle> Particles => particles;

    /// <summary>Emits <see cref="Count"/> particles now (on top of any still flying).</summary>
    public void Play()
    {
        var origin = Transform.Position;
        for (var i = 0; i < Count; i++)
        {
            Vector3 dir;
            if (Flat)
            {
                var a = Rand.Range(0f, MathF.PI * 2);
                dir = Transform.TransformDirection(new Vector3(MathF.Cos(a), MathF.Sin(a), 0));
            }
            else
            {
                var z = Rand.Range(-1f, 1f);
                var a = Rand.Range(0f, MathF.PI * 2);
                var r = MathF.Sqrt(1 - (z * z));
                dir = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
            }

            var speed = Rand.Range(MinSpeed, MaxSpeed);
            particles.Add(new Particle { Position = origin, Velocity = Vector3.Normalize(dir) * speed, Age = 0 });
        }
    }

    public void Stop() => particles.Clear();

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnUpdate()
    {
        var dt = Time.Delta;
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Velocity *= MathF.Max(0, 1 - (1.5f * dt));
            p.Position += p.Velocity * dt;
        }
    }

    /// <summary>One particle's state.</summary>
    public sealed class Particle
    {
        public Vector3 Position { get; set; }

        public Vector3 Velocity { get; set; }

        public float Age { get; set; }
    }
}
