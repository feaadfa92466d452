using System.Numerics;
using Dashfall.Engine.Randomness;

namespace Dashfall.Engine.UI;

/// <summary>
/// Sparks for the interface: small dots (or the named sprite) that leave the middle of the element's rectangle
/// outwards, slow down, shrink and fade. Drawn with the element, above what comes before it in the hierarchy.
/// They run on real time, so a celebration still plays while the game is paused or in slow motion.
/// Not a pointer target.
/// </summary>
public sealed class UIParticles : UIGraphic
{
    private struct Spark
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size;
    }

    private readonly List<Spark> _sparks = new();
    private float _emitDebt;
    private SharedRandom _random = new(0x5A11);

    /// <summary>Sparks a second while playing.</summary>
    public float Rate = 24f;
    /// <summary>Sparks thrown at once by <see cref="Play"/>.</summary>
    public int Burst = 16;
    public int MaxSparks = 200;
    /// <summary>Canvas units a second, picked between the two.</summary>
    public Vector2 SpeedRange = new(250f, 700f);
    public Vector2 LifeRange = new(0.6f, 1.2f);
    public Vector2 SizeRange = new(14f, 30f);
    /// <summary>The fraction of its speed a spark keeps each second.</summary>
    public float Drag = 0.25f;
    /// <summary>Canvas units a second squared, downwards.</summary>
    public float Gravity = 300f;
    /// <summary>Where sparks start: a random point of this much of the rectangle around its middle (0: the middle).</summary>
    public float SpawnSpread = 0.35f;
    /// <summary>Shape of each spark; a sprite name overrides it.</summary>
    public UIShape SparkShape = UIShape.Circle;
    public string? SparkSprite;

    public UIParticles() { RaycastTarget = false; }

    public bool IsPlaying { get; private set; }
    public int SparkCount => _sparks.Count;

    public void Seed(int seed) => _random = new SharedRandom(seed);

    public void Play()
    {
        IsPlaying = true;
        for (int i = 0; i < Burst; i++) Emit();
    }

    /// <summary>No new sparks; those in the air finish their flight.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Stops and removes every spark at once.</summary>
    public void Clear()
    {
        IsPlaying = false;
        _sparks.Clear();
        _emitDebt = 0f;
    }

    protected internal override void Update() => Step(Scene.Clock.UnscaledDeltaTime);

    /// <summary>Advances the sparks by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        float keep = MathF.Pow(Math.Clamp(Drag, 0f, 1f), dt);
        for (int i = _sparks.Count - 1; i >= 0; i--)
        {
            var s = _sparks[i];
            s.Age += dt;
            if (s.Age >= s.Life) { _sparks.RemoveAt(i); continue; }
            s.Velocity = s.Velocity * keep - new Vector2(0f, Gravity * dt);
            s.Position += s.Velocity * dt;
            _sparks[i] = s;
        }
        if (!IsPlaying) return;
        _emitDebt += Rate * dt;
        while (_emitDebt >= 1f) { _emitDebt -= 1f; Emit(); }
    }

    private void Emit()
    {
        if (_sparks.Count >= MaxSparks) return;
        var size = GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;
        float angle = _random.Range(0f, MathF.Tau);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var start = new Vector2(_random.Range(-0.5f, 0.5f), _random.Range(-0.5f, 0.5f)) * size * SpawnSpread;
        _sparks.Add(new Spark
        {
            Position = start,
            Velocity = dir * _random.Range(SpeedRange.X, SpeedRange.Y),
            Life = _random.Range(LifeRange.X, LifeRange.Y),
            Size = _random.Range(SizeRange.X, SizeRange.Y),
        });
    }

    internal override void Emit(List<UIDrawCommand> list, in UIScreenBox box, Color tint)
    {
        var centre = box.Position + box.Size * 0.5f;
        for (int i = 0; i < _sparks.Count; i++)
        {
            var s = _sparks[i];
            float t = s.Age / s.Life;
            float px = s.Size * (1f - 0.6f * t) * box.UnitsToPixels;
            // Canvas y is up, the screen's is down.
            var at = centre + new Vector2(s.Position.X, -s.Position.Y) * box.UnitsToPixels;
            list.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Rect,
                Position = at - new Vector2(px * 0.5f),
                Size = new Vector2(px),
                Color = tint.WithAlpha(tint.A * (1f - t)),
                Shape = SparkShape,
                Roundness = 1f,
                FillAmount = 1f,
                Sprite = SparkSprite,
            });
        }
    }
}
