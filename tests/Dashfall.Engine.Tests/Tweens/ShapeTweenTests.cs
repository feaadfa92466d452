/*
 * Checks the tweens on transforms and on vector and colour values by sampling them on the way, not
 * only at the end. Each test creates an object in a fresh scene, starts a tween on it and advances
 * the scene's own tween manager by hand, usually in steps of 0.01 s. Rotations are mostly judged
 * by the heading of the forward vector, and positions by distance within a tolerance. Linear
 * easing is set before any tween exists, so expected values are plain proportions of the elapsed
 * time.
 */
using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;

namespace Dashfall.Engine.Tests.Tweens;

/// <summary>Rotations, paths, shakes and punches: the tweens whose shape, not just their end, matters.</summary>
public class ShapeTweenTests
{
    private readonly Scene _scene = new();
    private readonly TweenManager _m;

    public ShapeTweenTests()
    {
        // Tweens started from a transform take no manager argument. They run on that of the scene,
        // so this is the one the tests must advance.
        _m = _scene.Tweens;
        _m.DefaultEase = Ease.Linear;
    }

    private Transform NewObject() => _scene.CreateObject("o").Transform;
    private void Run(float seconds) => _m.Run(seconds);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The heading comes from the forward vector's x and z, so it lies between -180 and 180: a turn
    /// to 270 reads as -90. It says nothing useful when the object faces straight up or down.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * MathEx.Rad2Deg;

    [Fact]
    public void Shortest_way_turns_through_less_than_half_a_turn()
    {
        var t = NewObject();
        t.TweenRotation(new Vector3(0, 270, 0), 1f);
        // Turning to 270 the short way is a turn of -90, so the midpoint is -45. Going the long
        // way would pass 135 here.
        Run(0.5f);
        Assert.Equal(-45f, Yaw(t), 1);
        Run(0.6f);
        Assert.Equal(-90f, Yaw(t), 1);
    }

    [Fact]
    public void Beyond_360_spins_a_full_turn_and_forever_loops_never_jump()
    {
        var t = NewObject();
        // A full turn ends in the orientation it began with, so the shortest way would not move at
        // all. This mode keeps the whole 360 degrees.
        t.TweenRotation(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetLoops(-1);
        float previousYaw = Yaw(t), travelled = 0f;
        for (int i = 0; i < 250; i++)
        {
            _m.Update(TweenUpdateMode.Frame, 0.01f);
            float yaw = Yaw(t);
            // The wrapped difference keeps the step near 3.6 when the heading flips from 180 to
            // -180. A plain subtraction would show a jump of almost -360.
            float step = MathEx.DeltaAngle(previousYaw, yaw);
            Assert.InRange(step, 3.5f, 3.7f); // 3.6° every 0.01 s, also across the loop boundary
            travelled += step;
            previousYaw = yaw;
        }
        // 250 steps of 0.01 s make 2.5 laps, and 2.5 × 360 = 900.
        Assert.Equal(900f, travelled, 0);
    }

    [Fact]
    public void Additive_rotations_turn_about_world_or_own_axes()
    {
        // Facing +x; a pitch of 90 about the world x axis keeps it facing +x, about its own axis it tips to face down.
        var world = NewObject();
        var local = NewObject();
        world.Rotation = local.Rotation = MathEx.Euler(0, 90, 0);
        world.TweenRotation(new Vector3(90, 0, 0), 1f, RotateMode.WorldAxisAdd);
        local.TweenRotation(new Vector3(90, 0, 0), 1f, RotateMode.LocalAxisAdd);
        Run(1.1f);
        Near(Vector3.UnitX, world.Forward);
        Near(-Vector3.UnitY, local.Forward);
        // Facing down leaves the roll open, so the up vector is checked too: it must have tipped
        // to where forward pointed before.
        Near(Vector3.UnitX, local.Up);
    }

    [Fact]
    public void Additive_rotations_keep_what_other_code_turns_meanwhile()
    {
        var t = NewObject();
        // The tween has to add its turn to whatever rotation it finds, 45 degrees before the
        // interruption and 45 after. Writing absolute rotations would wipe out the outside turn
        // and end at 90.
        t.TweenRotation(new Vector3(0, 90, 0), 1f, RotateMode.WorldAxisAdd);
        Run(0.5f);
        t.Rotation = MathEx.Euler(0, 180, 0) * t.Rotation; // someone else turns it half a turn
        Run(0.6f);
        Assert.Equal(-90f, Yaw(t), 1); // 90 from the tween + 180 from outside
    }

    [Fact]
    public void Incremental_rotation_loops_keep_adding_the_turn()
    {
        var additive = NewObject();
        additive.TweenLocalRotation(new Vector3(0, 60, 0), 1f, RotateMode.LocalAxisAdd).SetLoops(3, LoopType.Incremental);
        var shortest = NewObject();
        shortest.TweenRotation(new Vector3(0, 60, 0), 1f).SetLoops(3, LoopType.Incremental);
        // Two full laps and half of the third give 60 + 60 + 30 = 150, whether the turn is added
        // or aimed at an angle.
        Run(2.5f);
        Assert.Equal(150f, Yaw(additive), 1);
        Assert.Equal(150f, Yaw(shortest), 1);
        Run(1f);
        // Half a turn may read as 180 or -180 depending on rounding, so only the size is compared.
        Assert.Equal(180f, MathF.Abs(Yaw(additive)), 1);
    }

    [Fact]
    public void A_yoyo_rotator_swings_between_its_two_angles()
    {
        var t = NewObject();
        t.LocalRotation = MathEx.Euler(0, -25, 0);
        // The swing takes its first angle from the rotation set just above, so that line must come
        // before the tween plays.
        t.TweenLocalRotation(new Vector3(0, 25, 0), 1f).SetLoops(-1, LoopType.Yoyo);
        Run(1f);
        Assert.Equal(25f, Yaw(t), 1);
        Run(1f);
        Assert.Equal(-25f, Yaw(t), 1);
        Run(0.5f);
        Assert.Equal(0f, Yaw(t), 1);
    }

    [Fact]
    public void From_a_rotation_shows_it_at_once()
    {
        var t = NewObject();
        // The given angle becomes the start and the current one, 0, the end. The jump happens in
        // this call, before any update.
        t.TweenRotation(new Vector3(0, 90, 0), 1f).From();
        Assert.Equal(90f, Yaw(t), 1);
        Run(1.1f);
        Assert.Equal(0f, Yaw(t), 1);
    }

    [Fact]
    public void A_path_moves_at_even_speed_through_segments_of_any_length()
    {
        var t = NewObject();
        // The path starts at the object's own position, here the origin, so the segments are 10
        // and 30 units long. Giving each segment equal time would leave the object at x = 5 after
        // 1 s.
        t.TweenPath(new[] { new Vector3(10, 0, 0), new Vector3(10, 0, 30) }, 4f, pathType: PathType.Linear);
        Run(1f);
        Near(new Vector3(10, 0, 0), t.Position); // a quarter of the 40-unit length
        Run(2f);
        Near(new Vector3(10, 0, 20), t.Position);
        Run(1.1f);
        Near(new Vector3(10, 0, 30), t.Position);
    }

    [Fact]
    public void A_curved_path_passes_through_every_waypoint_and_a_closed_one_comes_home()
    {
        var t = NewObject();
        // Standing on the first waypoint makes the start, the first point and the last point
        // coincide. The check for NaN in the loop covers such repeated points.
        t.LocalPosition = new Vector3(-120, 75, 0);
        var figureEight = new[]
        {
            new Vector3(-120, 75, 0), new Vector3(0, 0, 0), new Vector3(120, -75, 0), new Vector3(190, 0, 0),
            new Vector3(120, 75, 0), new Vector3(0, 0, 0), new Vector3(-120, -75, 0), new Vector3(-190, 0, 0),
            new Vector3(-120, 75, 0),
        };
        var lap = t.TweenLocalPath(figureEight, 2f, closed: true).SetLoops(-1);
        var closest = new float[figureEight.Length];
        Array.Fill(closest, float.MaxValue);
        float maxStep = 0f;
        var previous = t.LocalPosition;
        // 200 steps of 0.01 s are exactly one lap, so the object should be back at its start
        // afterwards.
        for (int i = 0; i < 200; i++)
        {
            _m.Update(TweenUpdateMode.Frame, 0.01f);
            var p = t.LocalPosition;
            Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y));
            Assert.Equal(0f, p.Z);
            maxStep = MathF.Max(maxStep, Vector3.Distance(previous, p));
            previous = p;
            for (int k = 0; k < figureEight.Length; k++) closest[k] = MathF.Min(closest[k], Vector3.Distance(p, figureEight[k]));
        }
        Near(new Vector3(-120, 75, 0), t.LocalPosition, 0.5f);
        // The chords sum to about 976 units, nearly 4.9 per frame. Samples rarely land right on a
        // waypoint, so a miss of about one step is allowed.
        Assert.All(closest, d => Assert.True(d < 6f, $"missed a waypoint by {d}"));
        Assert.True(lap.IsPlaying);
        // Even speed: no frame covers much more than the average step of a lap (the curve is a bit longer than its chords).
        float chords = 0f;
        for (int i = 1; i < figureEight.Length; i++) chords += Vector3.Distance(figureEight[i - 1], figureEight[i]);
        // The factor 1.1 allows for the curve being longer than its chords and 1.3 for uneven
        // steps, giving a limit of about 7 units a frame.
        Assert.True(maxStep < 1.3f * chords * 1.1f / 200f, $"uneven speed: step {maxStep}");
    }

    public static TheoryData<Vector3, float> ShakeAxes => new()
    {
        { new Vector3(1, 0, 0), 0f },
        { new Vector3(1, 0, 0), 90f },
        { new Vector3(0, 1, 1), 180f },
    };

    [Theory]
    [MemberData(nameof(ShakeAxes))]
    public void A_shake_moves_only_the_axes_it_has_strength_on_and_comes_to_rest(Vector3 strength, float randomness)
    {
        var t = NewObject();
        // A resting place away from the origin shows that the shake is an offset from where the
        // object stood.
        var rest = new Vector3(3, 4, 5);
        t.LocalPosition = rest;
        t.ShakeLocalPosition(0.5f, strength, vibrato: 10, randomness: randomness, fadeOut: true);
        var reach = Vector3.Zero;
        float early = 0f, late = 0f;
        for (int i = 0; i < 50; i++)
        {
            _m.Update(TweenUpdateMode.Frame, 0.01f);
            var off = Vector3.Abs(t.LocalPosition - rest);
            reach = Vector3.Max(reach, off);
            // The first and last 0.15 s are compared, so a fading shake must have its largest
            // swing in the early window.
            if (i < 15) early = MathF.Max(early, off.Length()); else if (i >= 35) late = MathF.Max(late, off.Length());
        }
        Near(rest, t.LocalPosition, 1e-5f);
        for (int axis = 0; axis < 3; axis++)
        {
            // An axis without strength must not move at all, hence the exact zero. The others must
            // visibly move yet stay within their strength, apart from rounding.
            if (strength[axis] == 0f) Assert.Equal(0f, reach[axis]);
            else Assert.InRange(reach[axis], 0.2f * strength[axis], strength[axis] + 1e-4f);
        }
        Assert.True(late < early, $"fading shake grew: {early} then {late}");
    }

    [Fact]
    public void A_punch_swings_past_the_start_and_settles_on_it()
    {
        var t = NewObject();
        t.PunchScale(new Vector3(0.5f, 0.5f, 0.5f), 0.5f, vibrato: 3, elasticity: 0.5f);
        // Both extremes start at the resting scale of 1. The 60 steps run 0.1 s past the end, so
        // the final check sees the settled value.
        float max = 1f, min = 1f;
        for (int i = 0; i < 60; i++)
        {
            _m.Update(TweenUpdateMode.Frame, 0.01f);
            max = MathF.Max(max, t.LocalScale.X);
            min = MathF.Min(min, t.LocalScale.X);
        }
        Assert.Equal(Vector3.One, t.LocalScale);
        // A punch of 0.5 can reach 1.5 at most, and at half elasticity the swing back can go down
        // to 1 - 0.25 = 0.75.
        Assert.InRange(max, 1.3f, 1.5f);
        Assert.InRange(min, 0.75f, 0.95f); // swings back less far: elasticity 0.5
    }

    [Fact]
    public void Generic_value_tweens_cover_vectors_colours_and_opacity()
    {
        var v2 = Vector2.Zero;
        var colour = new Color(1, 0, 0, 1);
        var faded = new Color(0.2f, 0.4f, 0.6f, 1f);
        _m.To(() => v2, v => v2 = v, new Vector2(4, 8), 1f);
        _m.To(() => colour, c => colour = c, new Color(0, 0, 1, 0), 1f);
        _m.ToAlpha(() => faded, c => faded = c, 0f, 1f);
        Run(0.5f);
        Assert.True(Vector2.Distance(new Vector2(2, 4), v2) < 1e-4f, v2.ToString());
        Assert.Equal(0.5f, colour.R, 3);
        Assert.Equal(0.5f, colour.B, 3);
        Assert.Equal(0.5f, faded.A, 3);
        // Red changes halfway through and must survive to the end, so the alpha tween has to read
        // the current colour at each write instead of keeping a copy.
        faded = faded with { R = 0.9f }; // the other channels are someone else's
        Run(0.6f);
        Assert.Equal(new Color(0.9f, 0.4f, 0.6f, 0f), faded);
    }
}
