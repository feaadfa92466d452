/*
 * Tests the devices placed on boards: buttons that signal receivers, movers, rotators, force
 * fields, bumpers, explosive barrels and bombs. Each test builds a small scene or a combat rig,
 * sets a device off by contact, by signal or by a direct call, then advances time and reads
 * positions, velocities or counters. Devices act over frames, so the amount of time advanced
 * between a trigger and its check is part of what is tested. The button, mover and barrel tests
 * repeat the trigger to tell devices that work once from those that work again.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Content.Level;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Level.Devices;
using Dashfall.Player;
using Dashfall.Tests.Attacks;

namespace Dashfall.Tests.Level;

/// <summary>Counts the signals it gets, in the order the button sends them.</summary>
internal sealed class CountingReceiver : SignalReceiver
{
    /// <summary>
    /// Can be replaced, so that several receivers write to one list and the order between them can
    /// be read.
    /// </summary>
    public List<string> Log = new();
    public override void SignalReceived() => Log.Add(SceneObject.Name);
}

public class SignalButtonTests
{
    /// <summary>
    /// Builds a button with two receivers that share one log, places it under the rig's board
    /// holder as part of a set, and gives it the rig's effects, sounds and counters before any
    /// frame runs. The log then holds two names for each press.
    /// </summary>
    private static (CombatRig rig, SignalButton button, List<string> log) ButtonWith(bool oneTimeUse)
    {
        var rig = new CombatRig();
        var log = new List<string>();
        var first = rig.Scene.CreateObject("First").AddComponent<CountingReceiver>(r => r.Log = log);
        var second = rig.Scene.CreateObject("Second").AddComponent<CountingReceiver>(r => r.Log = log);
        var set = new Template("Button Set", (scene, parent) =>
        {
            var root = scene.CreateObject("Button Set", parent);
            new AccessorySets.SetBuilder(scene, root.Transform).Button(0f, 0f, oneTimeUse, first, second);
            return root;
        }).Instantiate(rig.Scene, rig.Board.BoardHolder);
        var button = set.GetComponentInChildren<SignalButton>()!;
        button.Effects = rig.Effects;
        button.AudioManager = rig.Sounds;
        button.Stats = rig.Parts.Stats;
        rig.Scene.AdvanceFrames(2);
        return (rig, button, log);
    }

    /// <summary>A solid kinematic box that walks onto the button and off again.</summary>
    private static void StepOnAndOff(CombatRig rig, Rigidbody walker)
    {
        // The box is put in place rather than moved along, and each position is held for three
        // frames so that the physics sees the contact begin and end. Ending away from the button
        // is what lets the next call count as a new press.
        walker.Transform.Position = new Vector3(0f, 0.5f, 0f);
        rig.Scene.AdvanceFrames(3);
        walker.Transform.Position = new Vector3(5f, 0.5f, 0f);
        rig.Scene.AdvanceFrames(3);
    }

    /// <summary>
    /// Starts five units to the side, clear of the button. Being kinematic and without gravity, it
    /// stays wherever it is put. With trigger set, its collider passes through things instead of
    /// touching them.
    /// </summary>
    private static Rigidbody Walker(CombatRig rig, bool trigger = false)
    {
        var o = rig.Scene.CreateObject("Walker");
        o.Layer = rig.Scene.Layers.NameToLayer(GameLayers.Enemy);
        o.Transform.Position = new Vector3(5f, 0.5f, 0f);
        var body = o.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.6f, 1f, 0.6f); b.IsTrigger = trigger; });
        return body;
    }

    [Fact]
    public void A_press_signals_every_receiver_in_order_squashes_the_cap_sounds_buzzes_and_counts_each_time()
    {
        var (rig, button, log) = ButtonWith(oneTimeUse: false);
        var walker = Walker(rig);
        StepOnAndOff(rig, walker);
        Assert.Equal(new[] { "First", "Second" }, log);
        Assert.Contains("Haptic Medium", rig.Effects.Played);
        Assert.Contains("Button 0", rig.Sounds.Played);

        StepOnAndOff(rig, walker);
        // Two presses times two receivers make four entries, while the counter below rises once
        // for each press.
        Assert.Equal(4, log.Count);
        Assert.Equal(2, rig.Parts.Stats.ButtonsPressed);
        Assert.True(button.IsAlive);
    }

    [Fact]
    public void The_cap_is_squashed_at_once_and_springs_back_after_the_press()
    {
        var (rig, button, _) = ButtonWith(oneTimeUse: false);
        button.Press();
        // Read before any time passes, so the squash has to be set directly by the press; the
        // spring back is what takes time.
        Assert.Equal(new Vector3(0.9f, 0.1f, 0.9f), button.CoreTransform!.LocalScale);
        Assert.Equal(-0.1f, button.BottomTransform!.LocalPosition.Y);
        rig.Scene.Advance(0.8f);
        Assert.Equal(1f, button.CoreTransform.LocalScale.Y, 3);
        Assert.Equal(0.1f, button.BottomTransform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_one_time_button_fires_once_and_is_gone_its_flash_playing_out_a_second_longer()
    {
        var (rig, button, log) = ButtonWith(oneTimeUse: true);
        // Fetched while the button still exists, since it can't be reached through the button
        // afterwards.
        var flash = button.ButtonFlashParticles!;
        var walker = Walker(rig);
        StepOnAndOff(rig, walker);
        Assert.Equal(new[] { "First", "Second" }, log);
        Assert.False(button.IsAlive);
        // The flash outlives its button, so it can't be destroyed along with the button's object.
        Assert.True(flash.IsAlive);

        StepOnAndOff(rig, walker);
        Assert.Equal(2, log.Count);
        // Slightly more than the second the flash is given, after which it has to be gone too.
        rig.Scene.Advance(1.1f);
        Assert.False(flash.IsAlive);
    }

    [Fact]
    public void Sensing_volumes_passing_over_it_do_not_press_it()
    {
        var (rig, _, log) = ButtonWith(oneTimeUse: false);
        // The same walk as in the press tests with nothing but the trigger flag changed, so the
        // flag alone explains the empty log.
        StepOnAndOff(rig, Walker(rig, trigger: true));
        Assert.Empty(log);
    }
}

public class MoverAndRotatorTests
{
    /// <summary>
    /// One leg covers 4 units along X in one second, so the position shows how much of the leg has
    /// been travelled.
    /// </summary>
    private static Mover MoverAt(Scene scene, bool on, bool playOnce) =>
        scene.CreateObject("Mover").AddComponent<Mover>(m =>
        {
            m.On = on;
            m.PlayOnce = playOnce;
            m.StartPosition = Vector3.Zero;
            m.EndPosition = new Vector3(4f, 0f, 0f);
            m.Duration = 1f;
        });

    [Fact]
    public void A_play_once_mover_placed_off_makes_one_leg_after_the_first_press_and_ignores_the_rest()
    {
        var scene = new Scene();
        var mover = MoverAt(scene, on: false, playOnce: true);
        // Longer than a whole leg, so a mover that had started by itself would have left its
        // place.
        scene.Advance(1.5f);
        Assert.Equal(0f, mover.Transform.LocalPosition.X, 3);

        mover.SignalReceived();
        scene.Advance(1.5f);
        Assert.Equal(4f, mover.Transform.LocalPosition.X, 2);
        // An ordinary mover would be on its way back by now; one that plays once has to stay at
        // its end.
        scene.Advance(2f);
        Assert.Equal(4f, mover.Transform.LocalPosition.X, 2);

        mover.SignalReceived();
        scene.Advance(2f);
        Assert.Equal(4f, mover.Transform.LocalPosition.X, 2);
        Assert.True(mover.HasAlreadyPlayed);
    }

    [Fact]
    public void An_ordinary_mover_is_started_and_stopped_by_alternate_presses_and_resumes_where_it_stopped()
    {
        var scene = new Scene();
        var mover = MoverAt(scene, on: false, playOnce: false);
        scene.Advance(0.5f);
        Assert.Equal(0f, mover.Transform.LocalPosition.X, 3);

        mover.SignalReceived();
        scene.Advance(0.5f);
        float stoppedAt = mover.Transform.LocalPosition.X;
        // Half a leg would be 2 at an even pace. The range leaves room for easing and for the
        // frame in which the travel starts.
        Assert.InRange(stoppedAt, 1f, 3f);

        mover.SignalReceived();
        // Time enough for a full leg, so a mover that was still running would have left the place
        // where it stopped.
        scene.Advance(1f);
        Assert.Equal(stoppedAt, mover.Transform.LocalPosition.X, 3);

        mover.SignalReceived();
        scene.Advance(0.5f);
        // The half second before the stop and this one make up a whole leg, which shows that the
        // travel was resumed and not begun again.
        Assert.Equal(4f, mover.Transform.LocalPosition.X, 1);
        // Then back again: the travel is a yoyo.
        scene.Advance(1f);
        Assert.Equal(0f, mover.Transform.LocalPosition.X, 1);
    }

    /// <summary>
    /// The loop decides the second leg. A yoyo turns to 90 and back to 0, a restart ends both legs
    /// at the same yaw, and an incremental loop adds a second 90 to reach 180. The end yaw of 270
    /// is expected as -90, which is the same heading.
    /// </summary>
    [Theory]
    // mode, loop, end yaw, yaw after one leg, yaw after two legs
    [InlineData(RotateMode.Fast, LoopType.Yoyo, 90f, 90f, 0f)]
    [InlineData(RotateMode.FastBeyond360, LoopType.Restart, 270f, -90f, -90f)]
    [InlineData(RotateMode.LocalAxisAdd, LoopType.Incremental, 90f, 90f, 180f)]
    [InlineData(RotateMode.WorldAxisAdd, LoopType.Incremental, 90f, 90f, 180f)]
    public void Rotators_turn_in_their_mode_and_loop_as_authored(RotateMode mode, LoopType loop, float endYaw, float afterOne, float afterTwo)
    {
        var scene = new Scene();
        var rotator = scene.CreateObject("Bar").AddComponent<Rotator>(r =>
        {
            r.RotationAngleEnd = new Vector3(0f, endYaw, 0f);
            r.RotateMode = mode;
            r.LoopType = loop;
            r.Duration = 1f;
        });
        // Just short of each leg's end: a restarting loop snaps back at it.
        scene.Advance(0.95f);
        AssertYaw(afterOne, rotator.Transform);
        scene.Advance(1f);
        AssertYaw(afterTwo, rotator.Transform);
    }

    [Fact]
    public void A_full_turn_beyond_360_passes_the_half_turn_on_the_way()
    {
        var scene = new Scene();
        var rotator = scene.CreateObject("Turnstile").AddComponent<Rotator>(r =>
        {
            r.RotationAngleEnd = new Vector3(0f, 360f, 0f);
            r.RotateMode = RotateMode.FastBeyond360;
            r.LoopType = LoopType.Restart;
            r.Ease = Ease.Linear;
            r.Duration = 2f;
        });
        // A yaw of 360 looks the same as the start, so a bar that never moved would pass a check
        // at the end. Halfway, after 1 of 2 seconds at an even pace, it has to stand at 180.
        scene.Advance(1f);
        AssertYaw(180f, rotator.Transform);
    }

    /// <summary>
    /// Compares forward directions instead of angles, so -90 and 270 count as equal. The distance
    /// of 0.05 between unit vectors allows about 3 degrees.
    /// </summary>
    private static void AssertYaw(float expected, Transform t)
    {
        var forward = t.Rotation.Rotate(Vector3.UnitZ);
        var want = MathEx.Euler(0f, expected, 0f).Rotate(Vector3.UnitZ);
        Assert.True(Vector3.Distance(forward, want) < 0.05f, $"forward {forward}, expected yaw {expected}, euler {t.EulerAngles}");
    }
}

public class ForceFieldAndBumperTests
{
    [Fact]
    public void Two_presses_switch_a_field_off_and_on_again_and_only_a_field_that_is_on_blows_bodies_along_its_forward_axis()
    {
        var rig = new CombatRig();
        var o = rig.Scene.CreateObject("Field");
        // A yaw of 90 degrees turns the forward axis to +X, which tells a push along the field's
        // own axis from one along the world's Z.
        o.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        var volume = o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(20f, 4f, 20f); });
        var field = o.AddComponent<ForceField>(f => { f.On = true; f.Collider = volume; });
        var prop = rig.Prop(new Vector3(0f, 1f, 0f));
        rig.Scene.AdvanceFrames(10);
        Assert.True(prop.Velocity.X > 0.5f, $"{prop.Velocity}");
        Assert.True(MathF.Abs(prop.Velocity.Z) < 0.05f);

        field.SignalReceived();
        Assert.False(volume.Enabled);
        // The force of the last step it was on still lands.
        rig.Scene.AdvanceFrames(1);
        // Zeroed after that last step, so any speed found later must come from a field that is
        // still blowing.
        prop.Velocity = Vector3.Zero;
        rig.Scene.AdvanceFrames(10);
        Assert.Equal(0f, prop.Velocity.X, 3);

        field.SignalReceived();
        Assert.True(volume.Enabled);
        rig.Scene.AdvanceFrames(10);
        Assert.True(prop.Velocity.X > 0.5f);
    }

    [Fact]
    public void A_body_running_into_a_bumper_is_kicked_back_and_up()
    {
        var rig = new CombatRig();
        var bumper = rig.Scene.CreateObject("Bumper");
        // A kinematic body is not pushed by contacts, so the bumper stays in place and the ball
        // takes the kick.
        bumper.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        bumper.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        bumper.AddComponent<ImpactSource>();
        // A ball, so the first contact lies on the line between the centres.
        var ball = rig.Scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(-2f, 0f, 0f);
        var prop = ball.AddComponent<Rigidbody>(r => { r.Mass = 1.5f; r.UseGravity = false; r.Drag = 0f; });
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        prop.Velocity = new Vector3(5f, 0f, 0f);
        // Runs until the ball stops moving towards the bumper, 30 frames at most, so its velocity
        // is read just after the kick.
        for (int i = 0; i < 30 && prop.Velocity.X > 0f; i++) rig.Scene.AdvanceFrames(1);
        // 50 along (−1, 0.5, 0) on a mass of 1.5, less the 5 it came in with.
        Assert.True(prop.Velocity.X < -20f, $"{prop.Velocity}");
        Assert.True(prop.Velocity.Y > 10f, $"{prop.Velocity}");
    }
}

public class ExplosiveTests
{
    /// <summary>
    /// Gravity is off because nothing holds the barrel up here. It is placed under the board
    /// holder, where Explosions looks for what it leaves behind.
    /// </summary>
    private static Explosive Barrel(CombatRig rig, Vector3 position)
    {
        var barrel = AccessorySets.ExplosiveBarrel.Instantiate(rig.Scene, rig.Board.BoardHolder, position, Quaternion.Identity);
        barrel.GetComponent<Rigidbody>()!.UseGravity = false;
        var explosive = barrel.GetComponent<Explosive>()!;
        explosive.Events = rig.Director;
        explosive.Stats = rig.Parts.Stats;
        return explosive;
    }

    /// <summary>
    /// Inactive ones are included, so an explosion that has finished but still exists is counted.
    /// </summary>
    private static List<Explosion> Explosions(CombatRig rig) =>
        rig.Board.BoardHolder!.SceneObject.GetComponentsInChildren<Explosion>(includeInactive: true);

    /// <summary>
    /// A walking enemy has to be fast enough, unless it is knocked down, in which case even a slow
    /// touch is enough. A crate needs far more speed than an enemy: 10 does nothing, 25 sets the
    /// barrel off.
    /// </summary>
    [Theory]
    // what comes at the barrel, at what speed, pushed or not → whether it goes off
    [InlineData("enemy", 0.8f, false, false)]
    [InlineData("enemy", 3f, false, true)]
    [InlineData("enemy", 0.8f, true, true)]
    [InlineData("crate", 10f, false, false)]
    [InlineData("crate", 25f, false, true)]
    public void What_sets_a_barrel_off(string what, float speed, bool pushed, bool explodes)
    {
        var rig = new CombatRig();
        var barrel = Barrel(rig, Vector3.Zero);
        rig.Scene.AdvanceFrames(2);
        if (what == "enemy")
        {
            var enemy = rig.Enemy(new Vector3(-1f, 0.5f, 0f));
            rig.EnemyCollider(enemy, Vector3.Zero);
            // Setting the state directly makes the enemy count as pushed without having to hit it
            // first.
            if (pushed) enemy._run.State = Dashfall.Enemies.EnemyState.KnockedDown;
            var body = enemy.GetComponent<Rigidbody>()!;
            for (int i = 0; i < 60 && !barrel.Exploded; i++)
            {
                // Moves speed times 0.02 each frame of 0.02 seconds: 0.016 at a speed of 0.8,
                // which adds up to 0.96 in 60 frames and brings the enemy from -1 right up to the
                // barrel.
                body.MovePosition(body.Transform.Position + new Vector3(speed * 0.02f, 0f, 0f));
                rig.Scene.AdvanceFrames(1, 0.02f);
            }
        }
        else
        {
            var crate = rig.Prop(new Vector3(-3f, 0.5f, 0f), mass: 4f);
            crate.Velocity = new Vector3(speed, 0f, 0f);
            rig.Scene.AdvanceFrames(30);
        }
        Assert.Equal(explodes, barrel.Exploded);
        Assert.Equal(explodes ? 1 : 0, Explosions(rig).Count);
        // An exploded barrel is switched off and not destroyed, so the test can still ask it
        // whether it exploded.
        Assert.Equal(!explodes, barrel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Any_projectile_sets_it_off_and_once_gone_it_ignores_every_later_signal_and_contact()
    {
        var rig = new CombatRig();
        var barrel = Barrel(rig, Vector3.Zero);
        // Starts 3 units away at a speed of 6, so it arrives within about half a second.
        rig.Projectile(new Vector3(-3f, 0.55f, 0f), Vector3.UnitX, p => p.Speed = 6f);
        rig.Scene.AdvanceFrames(60);
        Assert.True(barrel.Exploded);
        Assert.Equal(1, rig.Parts.Stats.Explosions);

        barrel.SignalReceived();
        // A direct call with a greater strength is ignored as well, so neither a second explosion
        // nor a second count appears.
        barrel.Explode(2f);
        rig.Scene.AdvanceFrames(5);
        Assert.Single(Explosions(rig));
        Assert.Equal(1, rig.Parts.Stats.Explosions);
    }

    [Fact]
    public void A_chain_of_barrels_grows_by_a_quarter_a_link_up_to_the_cap()
    {
        var rig = new CombatRig();
        var barrels = Enumerable.Range(0, 6).Select(i => Barrel(rig, new Vector3(i * 2.5f, 0f, 0f))).ToList();
        rig.Scene.AdvanceFrames(2);
        // The first barrel alone gets a signal; the other five, each 2.5 units further on, have to
        // be reached by the explosions.
        barrels[0].SignalReceived();
        rig.Scene.Advance(1f);
        Assert.All(barrels, b => Assert.True(b.Exploded));
        // Sorted so that the weakest and the strongest can be read at the ends, whatever order the
        // scene lists them in.
        var strengths = Explosions(rig).Select(e => e.Strength).OrderBy(s => s).ToList();
        // Each explosion grows to what it passes on (the first of strength 1 shows 1.25), and an explosion
        // that reaches two drums grows twice; none passes the cap, and the long chain reaches it.
        Assert.Equal(6, strengths.Count);
        Assert.Equal(1.25f, strengths[0]);
        Assert.All(strengths, s => Assert.InRange(s, 1.25f, 2.25f));
        Assert.Equal(2.25f, strengths[^1]);
        Assert.Equal(2.25f, Explosive.ChainStrength(2f));
        Assert.Equal(1.25f, Explosive.ChainStrength(1f));
    }

    [Fact]
    public void A_bomb_is_inert()
    {
        var scene = new Scene();
        var bomb = scene.CreateObject("Bomb").AddComponent<Bomb>();
        // Frames pass without any effect on the bomb; it counts as destroyed when DestroyBomb is
        // called.
        scene.AdvanceFrames(2);
        Assert.False(bomb.IsDestroyed);
        bomb.DestroyBomb();
        Assert.True(bomb.IsDestroyed);
    }
}
