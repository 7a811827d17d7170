using System.Numerics;
using engine.rendering;

namespace engine.particles;

/// <summary>A simple 2D particle emitter (bursts, steady emission, gravity, colour and size over lifetime) simulated headless and drawn as sprites or dots.</summary>
/// <remarks>
/// Particles live in the emitter's local space, so they follow the object. Random values come from the
/// engine's seeded generator. The particle store is allocated once (<see cref="MaxParticles"/>) and reused.
/// </remarks>
public sealed class ParticleSystem : Component, IDrawable
{
    private Particle[] particles = [];
    private int count;
    private float cycleTime;
    private float emissionDebt;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>True: emission cycles repeat until stopped.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>True: the system starts playing each time it is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public int MaxParticles { get; set; } = 200;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Units per second along the emission direction.</summary>
    public FloatRange StartSpeed { get; set; } = 100f;

    public FloatRange StartSize { get; set; } = 16f;

    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    /// <summary>Emission direction in degrees, counter-clockwise from +x (90 is up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full width of the emission cone in degrees (360 emits all around).</summary>
    public float SpreadAngle { get; set; } = 30f;

    /// <summary>Size of the box new particles appear in, centred on the emitter; zero for a point.</summary>
    public Vector2 EmitterSize { get; set; }

    /// <summary>Acceleration in units per second squared, y up.</summary>
    public Vector2 Gravity { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour particles fade to by the end of their life.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>The picture of each particle; without one particles are drawn as round dots.</summary>
    public SpriteRef Sprite { get; set; }

    public bool IgnoreTimeScale { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>True while new particles are being emitted.</summary>
    public bool IsEmitting { get; private set; }

    public int ParticleCount => count;

    /// <summary>True while emitting or while any particle lives.</summary>
    public bool IsAlive => IsEmitting || count > 0;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts a new emission cycle, or resumes a paused system where it stopped.</summary>
    public void Play()
    {
        if (IsPaused)
        {
            IsPaused = false;
            return;
        }

        EnsureStore();
        IsPlaying = true;
        IsEmitting = true;
        cycleTime = 0f;
        emissionDebt = 0f;
        EmitBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        IsPaused = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Freezes the particles where they are until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPaused = true;
        }
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="amount"/> particles now, up to the store's size.</summary>
    public void Emit(int amount)
    {
        EnsureStore();
        for (var i = 0; i < amount && count < particles.Length; i++)
        {
            Spawn();
        }
    }

    /// <summary>Advances the simulation by <paramref name="seconds"/> (what each frame does with its delta).</summary>
    public void Simulate(float seconds)
    {
        if (!IsPlaying || IsPaused || seconds <= 0f)
        {
            return;
        }

        AgeParticles(seconds);
        if (IsEmitting)
        {
            EmitOver(seconds);
        }

        if (!IsEmitting && count == 0)
        {
            IsPlaying = false;
        }
    }

    public override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public override void OnDisable()
    {
        Stop(clear: true);
        IsPlaying = false;
    }

    public override void Update() => Simulate(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);

    public void Draw(in DrawContext context)
    {
        for (var i = 0; i < count; i++)
        {
            ref readonly var particle = ref particles[i];
            var t = particle.Progress;
            var color = context.Fade(Lerp(StartColor, EndColor, t));
            if (color.A <= 0f)
            {
                continue;
            }

            var size = particle.StartSize * (1f + ((EndSizeFactor - 1f) * t));
            var centre = CanvasSpace.WorldToCanvas(Vector2.Transform(particle.Position, context.World));
            var rect = Rect.FromCenter(centre, new Vector2(size * context.Scale.X, size * context.Scale.Y));
            var rotation = context.Rotation - particle.Rotation;
            if (Sprite.IsNone)
            {
                context.List.RoundedRect(rect, MathF.Min(rect.Width, rect.Height) / 2f, color, rotation);
            }
            else
            {
                context.List.Sprite(Sprite, rect, Rect.Unit, color, rotation);
            }
        }
    }

    private void AgeParticles(float seconds)
    {
        var gravity = Gravity * seconds;
        var i = 0;
        while (i < count)
        {
            ref var particle = ref particles[i];
            particle.Age += seconds;
            if (particle.Age >= particle.Lifetime)
            {
                // Order does not matter for particles: fill the gap with the last one.
                particles[i] = particles[--count];
                continue;
            }

            particle.Velocity += gravity;
            particle.Position += particle.Velocity * seconds;
            particle.Rotation += particle.AngularVelocity * seconds;
            i++;
        }
    }

    private void EmitOver(float seconds)
    {
        var duration = Math.Max(Duration, 0.001f);
        var remaining = seconds;
        while (remaining > 0f && IsEmitting)
        {
            var step = MathF.Min(remaining, duration - cycleTime);
            var from = cycleTime;
            cycleTime += step;
            remaining -= step;
            emissionDebt += EmissionRate * step;
            var due = (int)emissionDebt;
            emissionDebt -= due;
            Emit(due);
            EmitBursts(from, cycleTime);
            if (cycleTime >= duration)
            {
                if (!Loop)
                {
                    IsEmitting = false;
                    break;
                }

                cycleTime = 0f;
                EmitBursts(-1f, 0f);
            }
        }
    }

    private void EmitBursts(float from, float to)
    {
        for (var i = 0; i < Bursts.Count; i++)
        {
            var burst = Bursts[i];
            if (burst.Time > from && burst.Time <= to)
            {
                Emit(burst.Count);
            }
        }
    }

    private void Spawn()
    {
        var random = Random;
        var angle = (Direction + (SpreadAngle * (random.Value - 0.5f))) * (MathF.PI / 180f);
        var speed = StartSpeed.Draw(random);
        var offset = new Vector2((random.Value - 0.5f) * EmitterSize.X, (random.Value - 0.5f) * EmitterSize.Y);
        particles[count++] = new Particle
        {
            Position = offset,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Age = 0f,
            Lifetime = Math.Max(0.001f, StartLifetime.Draw(random)),
            StartSize = StartSize.Draw(random),
            Rotation = StartRotation.Draw(random),
            AngularVelocity = AngularVelocity.Draw(random),
        };
    }

    private void EnsureStore()
    {
        var capacity = Math.Max(0, MaxParticles);
        if (particles.Length != capacity)
        {
            var resized = new Particle[capacity];
            count = Math.Min(count, capacity);
            Array.Copy(particles, resized, count);
            particles = resized;
        }
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}
