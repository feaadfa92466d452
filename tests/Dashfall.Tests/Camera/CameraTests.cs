/*
 * Checks the camera rig built from PlayerTemplates: where it settles relative to the followed
 * transform, how its field of view suits the screen, and how zooms, shakes and test overrides move
 * it. Rig builds a scene with a followed object and a rig on it, and each test then changes inputs
 * and steps the scene's clock, because following, zooming and shaking all play out over time.
 * Expected positions are worked out from the arm length, offsets and lead rather than read from
 * the rig.
 */
using System.Numerics;
using Dashfall.Content.Flow;
using Dashfall.Content;
using Dashfall.Content.Player;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Tests.Player;
using Xunit;

namespace Dashfall.Tests.Camera;

public sealed class CameraTests
{
    /// <summary>
    /// The screen size goes in before the rig is instantiated, because the field of view test reads
    /// its result without advancing a frame. A null screen leaves the scene's own default size.
    /// </summary>
    private static (Scene scene, CameraRigParts rig, Transform followed) Rig(Vector2? screen = null, float fov = 60f)
    {
        var scene = new Scene();
        if (screen is { } s) scene.Rendering.ScreenSize = s;
        var followed = scene.CreateObject("Followed").Transform;
        var root = PlayerTemplates.CameraRig(followed, fieldOfView: fov).Instantiate(scene);
        return (scene, PlayerTemplates.Parts(root), followed);
    }

    /// <summary>
    /// The lead is 1 plus the walking share, laid along the heading. Facing +x from x = 3 with a
    /// share of 0.5, the rig settles at x = 3 + 1.5 = 4.5, while z stays at 7. Two seconds give the
    /// smoothing time to finish.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1.5f)]
    public void The_rig_settles_ahead_of_the_player_by_the_lead_for_its_walking_share(float share, float lead)
    {
        var (scene, rig, followed) = Rig();
        followed.SetPositionAndRotation(new Vector3(3, 0, 7), MathEx.Euler(0f, 90f, 0f)); // facing +x
        rig.Follow.DirectionOffsetDegree = share;
        scene.Advance(2f);
        var p = rig.Root.Transform.Position;
        Assert.Equal(3f + lead, p.X, 2);
        Assert.Equal(7f, p.Z, 2);
    }

    [Fact]
    public void The_player_writes_its_walking_share_unless_the_reward_framing_holds_it()
    {
        var (_, rig, _) = Rig();
        var f = new PlayerFixture(withModel: false, follow: rig.Follow);
        f.Player.UpdateMoveSpeed(true, Vector3.UnitZ, 0.8f);
        Assert.Equal(0.8f, rig.Follow.DirectionOffsetDegree);

        // While the reward framing is on, the share is held at 0 although the player goes on
        // writing 1. Restoring the offsets lifts the hold, so the same call gets through again
        // below.
        rig.Follow.ZoomOutForRewardGame();
        f.Player.UpdateMoveSpeed(true, Vector3.UnitZ, 1f);
        Assert.Equal(0f, rig.Follow.DirectionOffsetDegree);
        Assert.Equal((0f, 6f, 3f), (rig.Follow.XOffset, rig.Follow.YOffset, rig.Follow.ZOffset));

        rig.Follow.RestoreDefaultOffsetValues();
        Assert.Equal((0f, 0f, 0f), (rig.Follow.XOffset, rig.Follow.YOffset, rig.Follow.ZOffset));
        f.Player.UpdateMoveSpeed(true, Vector3.UnitZ, 1f);
        Assert.Equal(1f, rig.Follow.DirectionOffsetDegree);
    }

    [Fact]
    public void The_follow_never_overshoots_a_target_that_stops()
    {
        var (scene, rig, followed) = Rig();
        followed.Position = new Vector3(0, 0, 10);
        // Takes away the standing lead, so the resting point is the target itself at z = 10.
        rig.Follow.MinDirectionOffset = 0f;
        float last = 0f;
        for (int i = 0; i < 120; i++)
        {
            scene.AdvanceFrames(1);
            float z = rig.Root.Transform.Position.Z;
            // Each frame may only move forward and never past 10. The small margins allow for
            // float rounding, not for a visible bounce.
            Assert.True(z >= last - 1e-5f && z <= 10f + 1e-4f, $"frame {i}: {z}");
            last = z;
        }
        Assert.Equal(10f, last, 2);
    }

    /// <summary>
    /// At 1080 x 2400 the angle is scaled by the ratio of the aspects: 60 x 0.5625 / 0.45 = 75.
    /// Widening starts only below 1 : 2, so 1080 x 2160 keeps 60 although it is narrower than 9 :
    /// 16.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 75f)]   // aspect 0.45: widened to keep the 9 : 16 board width
    [InlineData(1080, 1920, 60f)]
    [InlineData(1080, 2160, 60f)]   // exactly 1 : 2 is not narrower
    [InlineData(1920, 1080, 60f)]
    public void Narrow_screens_get_a_wider_view(int width, int height, float fov)
    {
        var (_, rig, _) = Rig(new Vector2(width, height));
        Assert.Equal(fov, rig.Camera.FieldOfView, 3);
        // The default stays at the configured 60 even when the camera's actual view has been
        // widened.
        Assert.Equal(60f, rig.Controller.DefaultFov);
    }

    [Fact]
    public void The_camera_hangs_back_along_the_tilted_arm_and_looks_at_the_pivot()
    {
        var (_, rig, _) = Rig();
        var camera = rig.Camera.Transform;
        // With an arm of 14 and a tilt of 50°, the camera sits at about y = 9.00 and z = -10.72.
        float a = 50f * MathF.PI / 180f;
        Assert.Equal(14f * MathF.Cos(a), camera.Position.Y, 3); // the arm leans 50° back from vertical
        Assert.Equal(-14f * MathF.Sin(a), camera.Position.Z, 3);
        var toPivot = Vector3.Normalize(rig.Pivot.Position - camera.Position);
        Assert.Equal(1f, Vector3.Dot(toPivot, camera.Forward), 4);
        // The dot product above would also accept a camera rolled upside down; this rules that
        // out.
        Assert.True(camera.Up.Y > 0f);
    }

    [Fact]
    public void The_zoom_out_pulls_back_holds_and_eases_in_again()
    {
        var (scene, rig, _) = Rig();
        // The base distance is 14, so a factor of 1.3 peaks at 18.2. The delay ends at 0.1 s and
        // the pull-back at 0.3 s; the distance is still held at 0.6 s, partway back at 1.1 s and
        // at 14 again by 1.6 s.
        rig.Distance.UpdateDistance(14f);
        rig.Distance.PlayZoomOutAnimation(1.3f, 0.1f, 0.2f, Ease.OutSine);
        float Y() => rig.Distance.Transform.LocalPosition.Y;
        // Takes an absolute time and advances only the frames still needed, so the calls must come
        // in rising order. It relies on no frame having run before the zoom began. Rounding keeps
        // a product such as 0.3 x 100 from landing one frame off.
        void To(float t) => scene.AdvanceFrames((int)MathF.Round(t * 100f) - scene.Clock.FrameCount, 0.01f);

        To(0.1f); Assert.Equal(14f, Y(), 3);
        To(0.2f); Assert.InRange(Y(), 14.5f, 18.1f);
        To(0.3f); Assert.Equal(18.2f, Y(), 2);
        To(0.6f); Assert.Equal(18.2f, Y(), 2);
        To(1.1f); Assert.InRange(Y(), 14.5f, 17.9f);
        To(1.6f); Assert.Equal(14f, Y(), 2);
        To(2.0f); Assert.Equal(14f, Y(), 3);
    }

    [Fact]
    public void A_new_dash_replaces_the_running_zoom_out()
    {
        var (scene, rig, _) = Rig();
        rig.Distance.UpdateDistance(10f);
        rig.Distance.PlayZoomOutAnimation(1.5f, 0f, 0.2f, Ease.Linear);
        scene.AdvanceFrames(40, 0.01f);
        Assert.Equal(15f, rig.Distance.Transform.LocalPosition.Y, 2);
        // The new factor applies to the base distance, not to the current one: 10 x 1.2 = 12,
        // where 15 x 1.2 would give 18. The old zoom's return must not pull on the distance
        // afterwards either.
        rig.Distance.PlayZoomOutAnimation(1.2f, 0f, 0.2f, Ease.Linear);
        scene.AdvanceFrames(30, 0.01f);
        Assert.Equal(12f, rig.Distance.Transform.LocalPosition.Y, 2);
        scene.AdvanceFrames(150, 0.01f);
        Assert.Equal(10f, rig.Distance.Transform.LocalPosition.Y, 2);
    }

    /// <summary>
    /// The x of the vector drives sideways movement, while its z drives both height and depth.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, true, false)]
    [InlineData(0f, 0f, 1f, false, true)]
    [InlineData(0f, 1f, 0f, false, false)]  // the y of a shake vector is not used
    public void Shakes_move_the_camera_only_on_the_axes_their_vector_drives(float x, float y, float z, bool sideways, bool upAndDepth)
    {
        var (scene, rig, _) = Rig();
        var t = rig.Camera.Transform;
        rig.Controller.ShakeCamera(0.5f, new Vector3(x, y, z));
        var max = Vector3.Zero;
        for (int i = 0; i < 25; i++)
        {
            scene.AdvanceFrames(1, 0.01f);
            // Keeps the peak per axis over the first 0.25 s of a 0.5 s shake, because a single
            // frame could catch the camera as it passes through its rest position.
            max = Vector3.Max(max, Vector3.Abs(t.LocalPosition - rig.Controller.InitialCameraPosition));
        }
        Assert.Equal(sideways, max.X > 0.05f);
        Assert.Equal(upAndDepth, max.Y > 0.05f);
        Assert.Equal(upAndDepth, max.Z > 0.05f);
        if (!sideways) Assert.True(max.X < 1e-4f);
        if (!upAndDepth) Assert.True(max.Y < 1e-4f && max.Z < 1e-4f);

        // By now 0.85 s have passed, so the shake is over and the camera must be back where it
        // started, with no drift left behind.
        scene.AdvanceFrames(60, 0.01f);
        Assert.True(Vector3.Distance(rig.Controller.InitialCameraPosition, t.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void Test_switches_set_the_follow_offsets_at_start_and_turn_the_rig_with_the_heading()
    {
        try
        {
            var scene = new Scene();
            Transform followed;
            CameraRigParts rig;
            // Wake-ups are held until this block ends, so the heading, the rig's tilt and the
            // overrides are all in place before the components start and take their default
            // offsets from them.
            using (scene.HoldWakeUps())
            {
                var overrides = new TestConfiguration
                {
                    IsInTestMode = true,
                    OverrideCameraPosition = true, CameraXOffset = 1f, CameraYOffset = 9f, CameraZOffset = 3f,
                    OverrideDynamicCameraRotation = true, EnableDynamicCameraRotation = true, MaxDynamicCameraRotationAngle = 10f,
                }.InForce;
                followed = scene.CreateObject("Followed").Transform;
                followed.Rotation = MathEx.Euler(0f, 90f, 0f); // facing +x
                rig = PlayerTemplates.Parts(PlayerTemplates.CameraRig(followed).Instantiate(scene));
                rig.Root.Transform.Rotation = MathEx.Euler(4f, 0f, 2f);
                TestOverrides.Apply(overrides, rig.Follow);
            }
            Assert.Equal((1f, 9f, 3f), rig.Follow.DefaultOffsets);

            scene.Advance(2f);
            var p = rig.Root.Transform.Position;
            Assert.Equal(1f + 1f, p.X, 2); // x offset plus the standing lead along +x
            Assert.Equal(9f, p.Y, 2);
            // The z offset counts backwards along world z, so 3 ends up at -3, while the x and y
            // offsets are added as they stand.
            Assert.Equal(-3f, p.Z, 2);
            var e = rig.Root.Transform.EulerAngles;
            // The heading is 90° but the turn is capped at the configured 10°.
            Assert.Equal(10f, e.Y, 1);
            Assert.Equal(4f, e.X, 2); // the rig's own tilt and roll survive the turn
            Assert.Equal(2f, e.Z, 2);

            followed.Rotation = MathEx.Euler(0f, -90f, 0f);
            scene.Advance(2f);
            // Euler angles may report this turn as 350°, so the signed difference from 0 is
            // compared instead.
            Assert.Equal(-10f, MathEx.DeltaAngle(0f, rig.Root.Transform.EulerAngles.Y), 1);

            // Restoring returns to the overridden defaults, not to zero.
            rig.Follow.ZoomOutForRewardGame();
            rig.Follow.RestoreDefaultOffsetValues();
            Assert.Equal((1f, 9f, 3f), (rig.Follow.XOffset, rig.Follow.YOffset, rig.Follow.ZOffset));
        }
        finally
        {
        }
    }
}
