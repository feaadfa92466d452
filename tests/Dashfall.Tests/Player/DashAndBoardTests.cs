/*
 * Plays scripted finger input through the director, drag input, charge and player, and checks
 * where walking and dashing leave the player. DashRig builds and wires that scene; a test queues
 * finger frames, advances the scene by PendingFrames and then reads the player's position. Tests
 * about edges add a sector of their own, whose square reaches 5 units from the origin on each
 * side, and move the player onto it with ResetPlayer. Some of them skip the finger and call the
 * player's walk or dash methods directly.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Progress;
using Xunit;
using PlayerComponent = Dashfall.Player.Player;
using Dashfall.Presentation;
using Dashfall.Content.Level;
using Dashfall.Content.Player;

using Dashfall.TestSupport;
using Dashfall.Flow.Combat;

namespace Dashfall.Tests.Player;

/// <summary>The director, the drag input, the charge and the real player and camera rig, with a scripted finger.</summary>
internal sealed class DashRig
{
    public readonly Scene Scene = new();
    public readonly ScriptedPointer Finger = new();
    public readonly PlayerComponent Player;
    public readonly ChargeController Charge;
    public readonly GameDirector Director;

    public DashRig(Dashfall.Progress.Weapon? weapon = null)
    {
        GameLayers.Define(Scene);
        Scene.Pointer.Source = Finger;
        // Wake-ups wait until this block ends, so the components wake with the references set
        // inside it already in place.
        using (Scene.HoldWakeUps())
        {
            var managers = Scene.CreateObject("Managers");
            Charge = managers.AddComponent<ChargeController>();
            var drag = managers.AddComponent<DragInputController>();
            var timeScale = managers.AddComponent<TimeScaleManager>();
            // One fake fills five of the director's roles below and is the combo manager's score
            // display as well.
            var overlays = new Dashfall.Tests.Flow.FakeOverlays(new List<string>());
            var combo = managers.AddComponent<ComboManager>(c => c.ScoreUI = overlays);
            Player = PlayerTemplates.Player(weapon: weapon).Instantiate(Scene).GetComponent<PlayerComponent>()!;
            Director = Scene.CreateObject("Director").AddComponent<GameDirector>();
            new FlowRigParts
            {
                Drag = drag,
                Charge = Charge,
                Player = Player,
                TimeScale = timeScale,
                Combo = combo,
                Score = overlays,
                Cover = overlays,
                Revive = overlays,
                Home = overlays,
                WeaponProgress = overlays,
            }.AttachTo(Director);
            // Director and player refer to each other: the parts above give the director its
            // player, and these lines make the director the player's event listener and drag
            // grace.
            Player.Events = Director;
            Player.DragGrace = Director;
            // The holder has no board in it; tests that need edges instantiate a sector
            // themselves.
            Player.Board = new BoardHolderOf(null);
        }
        Scene.AdvanceFrames(1);
    }
}

public sealed class DashAndBoardTests
{
    private static readonly Vector2 Centre = new(540, 960);

    [Theory]
    [InlineData(1.1f, true)]   // the charge fills in one second of game time from the first held frame
    [InlineData(0.5f, false)]
    public void A_press_held_in_place_charges_and_dashes_the_interpolated_distance_along_the_facing(float holdSeconds, bool heavy)
    {
        var rig = new DashRig();
        var start = rig.Player.Transform.Position;
        Assert.Equal(new Vector3(0, 0, -GameDirector.PlayerDistanceBehindCheckpoint), start);

        // Frames run at 60 a second, so 1.1 s becomes 66 held frames and 0.5 s becomes 30.
        rig.Finger.PressAt(Centre).Hold((int)MathF.Round(holdSeconds * 60f)).Release();
        rig.Scene.AdvanceFrames(rig.Finger.PendingFrames);
        float c = rig.Charge.Charge;
        // The charge equals the hold time capped at 1, less a little over two frames of slack:
        // 0.46 to 0.5 for the short hold.
        Assert.InRange(c, MathF.Min(holdSeconds, 1f) - 0.04f, MathF.Min(holdSeconds, 1f) + 1e-4f);
        Assert.Equal(heavy, c >= 1f);
        Assert.Same(heavy ? rig.Player.HeavyAttack : rig.Player.LightAttack, rig.Player.CurrentAttack);
        // A full charge reaches the attack as 1.25 while the controller itself stays at 1; a
        // partial charge is passed on unchanged.
        Assert.Equal(heavy ? 1.25f : c, rig.Player.CurrentAttack!.Charge, 4);
        Assert.True(rig.Player.IsAttacking);
        Assert.Equal(start, rig.Player.Transform.Position); // the dash moves on the coming physics steps

        var attack = rig.Player.CurrentAttack!;
        rig.Scene.Advance(0.5f);
        // The distance follows the controller's charge capped at 1, so the heavy attack's 1.25
        // does not carry the dash past MaxMoveDistance.
        float distance = attack.MinMoveDistance + (attack.MaxMoveDistance - attack.MinMoveDistance) * MathF.Min(c, 1f);
        Assert.Equal(start.Z + distance, rig.Player.Transform.Position.Z, 2);
        Assert.Equal(0f, rig.Player.Transform.Position.X, 3);
    }

    [Fact]
    public void A_drag_walks_while_held_and_the_release_dashes_along_the_drag()
    {
        var rig = new DashRig();
        // Two drag units to the right: full walking speed.
        rig.Finger.PressAt(Centre).MoveTo(Centre + new Vector2(180, 0)).Hold(29);
        // The script lasts about half a second, which at the full speed of 10 units a second gives
        // roughly 5 units of walking.
        rig.Scene.AdvanceFrames(rig.Finger.PendingFrames);
        Assert.True(rig.Player.ShouldMove);
        Assert.InRange(rig.Player.Transform.Position.X, 4f, 5.5f);
        Assert.Equal(1f, rig.Player.Transform.Forward.X, 3);

        rig.Finger.Release();
        rig.Scene.AdvanceFrames(1);
        var released = rig.Player.Transform.Position;
        float c = rig.Charge.Charge;
        rig.Scene.Advance(0.5f);
        // The light attack's dash runs from 3 units at no charge to 6 at full charge, so a charge
        // of 0.5 would add 4.5 to the release position.
        Assert.Equal(released.X + 3f + 3f * c, rig.Player.Transform.Position.X, 2);
        Assert.Equal(released.Z, rig.Player.Transform.Position.Z, 3);
        Assert.False(rig.Player.ShouldMove);
    }

    [Theory]
    [InlineData(0f, 1f)]      // straight at the far edge
    [InlineData(0.6f, 0.8f)]  // slanting into it
    [InlineData(1f, 0f)]      // at the side edge
    public void Walking_at_a_closed_edge_for_seconds_never_leaves_the_board(float x, float z)
    {
        var rig = new DashRig();
        LevelTemplates.Sector.Instantiate(rig.Scene, null);
        // The rig starts the player behind the checkpoint, so it is moved to the middle of the
        // sector first.
        rig.Player.ResetPlayer(Vector3.Zero);
        rig.Scene.AdvanceFrames(1);

        rig.Player.UpdateMoveSpeed(true, Vector3.Normalize(new Vector3(x, 0, z)), 1f);
        // Unhindered, three seconds of walking would cover about 30 units, far beyond the edge 5
        // units away.
        rig.Scene.Advance(3f);
        var p = rig.Player.Transform.Position;
        Assert.InRange(p.X, -5f, 5f);
        Assert.InRange(p.Z, -5f, 5f);
        Assert.NotEmpty(rig.Player.MovementBlockers);
        // Slanting along the far edge keeps the parallel part of the walk, up to the corner.
        if (x > 0f && z > 0f) Assert.InRange(p.X, 4f, 5f);

        rig.Player.StopMovement();
        rig.Scene.Advance(1f);
        Assert.Empty(rig.Player.MovementBlockers); // pushed back out of the edge zone
    }

    [Fact]
    public void A_dash_at_a_closed_edge_stops_at_the_edge()
    {
        var rig = new DashRig();
        LevelTemplates.Sector.Instantiate(rig.Scene, null);
        rig.Player.ResetPlayer(new Vector3(0, 0, 2));
        rig.Scene.AdvanceFrames(1);

        // The target at z = 8 lies beyond the edge at 5, so the dash must be cut short and not
        // merely end there. DashTo takes the attack as an argument, so one is made by hand.
        rig.Player.DashTo(new Vector3(0, 0, 8), PlayerContent.LightAttack.Instantiate(rig.Scene).GetComponent<Dashfall.Player.Attack>()!);
        rig.Scene.Advance(1.5f);
        Assert.InRange(rig.Player.Transform.Position.Z, 3.5f, 5f);
    }
    // A sector on its own: every side leads outside, so each edge and each corner is the board's.
    private static readonly (float x, float z, float dx, float dz)[] EdgeStarts =
    {
        (4.5f, 0f, 1f, 0f),      // at the right edge, outwards
        (-4.5f, 0f, -1f, 0f),    // left
        (0f, 4.5f, 0f, 1f),      // far
        (0f, -4.5f, 0f, -1f),    // back
        (4.5f, 4.5f, 1f, 1f),    // into a corner
        (-4.5f, -4.5f, -1f, -1f),
        (-4.5f, 4.5f, -1f, 0.2f),
        (6f, 2f, 0f, 1f),        // inside an edge, along it into the corner
        (-2f, -6f, -1f, 0f),
    };

    /// <summary>
    /// Crosses each weapon with the nine starts above. Weapons travel as their WeaponID and the
    /// test looks them up again with Single, so the IDs must be unique.
    /// </summary>
    public static TheoryData<string, float, float, float, float> EdgeReleases()
    {
        var data = new TheoryData<string, float, float, float, float>();
        foreach (var w in WeaponContent.All)
            foreach (var (x, z, dx, dz) in EdgeStarts) data.Add(w.WeaponID, x, z, dx, dz);
        return data;
    }

    [Theory]
    [MemberData(nameof(EdgeReleases))]
    public void Quick_releases_at_an_edge_never_carry_the_player_off_the_board(string weapon, float x, float z, float dx, float dz)
    {
        var rig = new DashRig(WeaponContent.All.Single(w => w.WeaponID == weapon));
        LevelTemplates.Sector.Instantiate(rig.Scene, null);
        rig.Player.ResetPlayer(new Vector3(x, 0, z));
        rig.Scene.AdvanceFrames(2);

        // The board's square and its 3-unit outside space, which holds the player while any of its body is in it.
        float reach = 5f + LevelTemplates.BlockerDepth + 0.375f;
        // The drag points outwards over the edge, with board z mapped to screen y. At 90 pixels to
        // a drag unit, 120 pixels are about 1.3 units.
        var drag = Vector2.Normalize(new Vector2(dx, dz)) * 120f;
        for (int i = 0; i < 60; i++)
        {
            rig.Finger.PressAt(Centre).MoveTo(Centre + drag).Release();
            // The 0, 1 or 2 extra frames shift each new press against the dash still under way, so
            // releases land at different moments of it.
            rig.Scene.AdvanceFrames(rig.Finger.PendingFrames + i % 3);
            // Checked after each release, since a later push back could hide a brief escape. With
            // a blocker 3 units deep the limit is 8.375.
            var p = rig.Player.Transform.Position;
            Assert.True(MathF.Abs(p.X) <= reach && MathF.Abs(p.Z) <= reach, $"release {i}: the player stands at {p}");
        }

        // Once the finger rests, the edge has two seconds to push the player back inside the
        // square.
        rig.Scene.Advance(2f);
        var rest = rig.Player.Transform.Position;
        Assert.True(MathF.Abs(rest.X) <= 5f && MathF.Abs(rest.Z) <= 5f, $"left alone the player stands at {rest}, not back on the board");
    }
    [Fact]
    public void A_player_placed_anew_inside_an_edge_is_held_by_it()
    {
        // ResetPlayer empties the player's list of blockers, and an edge the player never left
        // reports no new entry. Unless the player finds that edge again, it could walk straight
        // out, which is what this test guards against.
        var rig = new DashRig();
        LevelTemplates.Sector.Instantiate(rig.Scene, null);
        // x = 6 is one unit past the square's side and inside the edge's blocker.
        rig.Player.ResetPlayer(new Vector3(6f, 0, 0));
        rig.Scene.AdvanceFrames(2);
        // Knocked out where it stands and revived on the spot: the edge it was in reports no new entry.
        rig.Player.BecomePushed(Vector3.Zero);
        rig.Scene.Advance(1f);
        rig.Player.ResetPlayer(rig.Player.Transform.Position);

        // Two seconds of free walking would add about 20 units; the edge has to hold the player
        // within 8.375.
        rig.Player.UpdateMoveSpeed(true, Vector3.UnitX, 1f);
        rig.Scene.Advance(2f);
        Assert.InRange(rig.Player.Transform.Position.X, 5f, 5f + LevelTemplates.BlockerDepth + 0.375f);
        rig.Player.StopMovement();
        rig.Scene.Advance(1f);
        Assert.InRange(rig.Player.Transform.Position.X, 4f, 5f);
    }
}
