/*
 * Checks the board, scenery, water, zone, exit and chest models by instantiating their templates
 * in a new Scene and measuring what was built. Extents come from WorldBounds, which hands the
 * renderers under a root to ModelTests for merging, and named parts are looked up with FindDeep.
 * The winding test walks a mesh triangle by triangle; FindMesh supplies the meshes that it takes
 * out of a built model. No test leaves state for another, so they can run in any order.
 */
using System.Numerics;
using Dashfall.Content.Models;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;

namespace Dashfall.Tests.Content;

public class BoardAndSceneryModelTests
{
    private static Bounds WorldBounds(SceneObject root) => ModelTests.WorldBounds(root.GetComponentsInChildren<Renderer>());

    [Fact]
    public void A_sector_tile_covers_its_ten_by_ten_square_with_its_top_at_ground_level()
    {
        // The tile is placed off the origin so that a model ignoring its position would fail. A
        // ten by ten square centred on (20, 10) spans x from 15 to 25 and z from 5 to 15, the
        // corners compared below.
        var tile = Models.SectorTile.Instantiate(new Scene(), null, new Vector3(20, 0, 10), Quaternion.Identity);
        var b = WorldBounds(tile);
        Assert.InRange(b.Max.Y, 0f, 0.01f);
        // The second component of these vectors is the world z, and the comparison has no
        // tolerance, so a trim or bevel that sticks out past the square fails here.
        Assert.Equal(new Vector2(15, 5), new Vector2(b.Min.X, b.Min.Z));
        Assert.Equal(new Vector2(25, 15), new Vector2(b.Max.X, b.Max.Z));
        Assert.True(b.Min.Y <= -1f, "the tile should show some depth under the board");
    }

    [Theory]
    [InlineData(SceneryModels.Rocks, -6f)]
    [InlineData(SceneryModels.Buildings, -6f)]
    [InlineData(SceneryModels.Columns, -1f)]
    public void Scenery_placed_at_its_resting_depth_stays_under_the_boards_underside(string id, float restingY)
    {
        var set = SceneryModels.ForId(id)!.Instantiate(new Scene(), null, new Vector3(0, restingY, 0), Quaternion.Identity);
        var b = WorldBounds(set);
        // Ground is y = 0 and the board reaches down to minus TileDepth, so the set's highest
        // point must be lower still. A model made one unit taller needs a resting height one unit
        // lower to keep passing.
        Assert.True(b.Max.Y < -BoardModels.TileDepth, $"{id} reaches y = {b.Max.Y}");
        // Spread over the length boards reach, on both sides of the straight start.
        Assert.True(b.Min.Z < 0 && b.Max.Z > 400 && b.Min.X < -30 && b.Max.X > 30, $"{id} covers {b.Min} to {b.Max}");
    }

    [Fact]
    public void Scenery_is_found_by_identifier_and_laid_out_the_same_every_time()
    {
        Assert.Null(SceneryModels.ForId("Clouds"));
        // The lookup must return the shared template itself, not an equal one built for the call.
        Assert.Same(Models.Water, SceneryModels.ForId(SceneryModels.Water));
        // The two copies are built in separate scenes and compared in hierarchy order, so a layout
        // that drew on unseeded random numbers or on the scene would give different positions.
        var a = Models.Rocks.Instantiate(new Scene());
        var b = Models.Rocks.Instantiate(new Scene());
        var pa = a.GetComponentsInChildren<MeshRenderer>().Select(r => r.Transform.Position).ToArray();
        var pb = b.GetComponentsInChildren<MeshRenderer>().Select(r => r.Transform.Position).ToArray();
        Assert.Equal(pa, pb);
    }

    [Fact]
    public void Each_water_plane_gets_its_own_translucent_copy_of_the_base_material()
    {
        var scene = new Scene();
        var w1 = Models.Water.Instantiate(scene).GetComponentInChildren<MeshRenderer>()!;
        var w2 = Models.Water.Instantiate(scene).GetComponentInChildren<MeshRenderer>()!;
        // With separate materials, a colour set on one plane reaches neither the other plane nor
        // the base they were copied from.
        Assert.NotSame(w1.SharedMaterial, w2.SharedMaterial);
        Assert.NotSame(SceneryModels.BaseWaterMaterial, w1.SharedMaterial);
        Assert.Equal(MaterialShader.Transparent, w1.SharedMaterial!.Shader);
        Assert.True(SceneryModels.BaseWaterMaterial.HasColor("_DepthColor") && SceneryModels.BaseWaterMaterial.HasColor("_SColor"));
    }

    [Theory]
    [InlineData("Home")]
    [InlineData("Checkpoint")]
    public void Zone_drawings_lie_flat_with_additive_glows_the_zone_can_fade(string kind)
    {
        var scene = new Scene();
        var root = (kind == "Home" ? Models.HomeZoneDrawing : Models.CheckpointDrawing).Instantiate(scene);
        // A part that is missing makes this throw, which fails the test before any blend is
        // compared.
        ImageRenderer Image(string name) => root.Transform.FindDeep(name)!.SceneObject.GetComponent<ImageRenderer>()!;

        Assert.Equal(ImageBlend.Additive, Image(BoardModels.HomeIconGlow).Blend);
        Assert.Equal(ImageBlend.Additive, Image(BoardModels.BackgroundGlow).Blend);
        Assert.Equal(ImageBlend.Alpha, Image(BoardModels.Background).Blend);
        foreach (var name in new[] { BoardModels.HomeIconGlow, BoardModels.Background, BoardModels.BackgroundGlow })
        {
            var t = root.Transform.FindDeep(name)!;
            // An image faces its local −z; lying on the ground it must face up, just above the surface.
            Assert.True(Vector3.Dot(t.TransformDirection(-Vector3.UnitZ), Vector3.UnitY) > 0.999f, $"{name} is not facing up");
            // With the root at ground level, the lower limit keeps an image from sharing a plane
            // with the ground, where the two would flicker, and the upper one keeps it from
            // visibly floating.
            Assert.InRange(t.Position.Y, 0.001f, 0.05f);
        }
        Assert.NotNull(root.Transform.FindDeep(BoardModels.HomeIcon)?.SceneObject.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void The_exit_piece_holds_the_zone_object_with_an_arrow_whose_chevrons_pulse_together()
    {
        var scene = new Scene();
        var exit = Models.LevelExit.Instantiate(scene);
        var zone = exit.Transform.FindDeep(BoardModels.ExitZoneObject)!;
        Assert.NotNull(zone.FindDeep(BoardModels.ArrowIconGlow)?.SceneObject.GetComponent<ImageRenderer>());
        var chevrons = zone.FindDeep(BoardModels.ArrowIcon)!.SceneObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, chevrons.Count);
        // Both chevrons hold the one material that ArrowMaterial returns for this exit, so a
        // single colour change pulses them together. The next check builds a second exit to show
        // that its arrow is not tied to the first.
        Assert.All(chevrons, c => Assert.Same(BoardModels.ArrowMaterial(exit), c.SharedMaterial));
        Assert.NotSame(BoardModels.ArrowMaterial(exit), BoardModels.ArrowMaterial(Models.LevelExit.Instantiate(scene)));
    }

    [Fact]
    public void Turning_the_chest_hinge_back_lifts_the_lid_front_off_the_body()
    {
        var chest = Models.Chest.Instantiate(new Scene());
        var hinge = chest.Transform.FindDeep(PropModels.ChestHinge)!;
        var lid = hinge.FindDeep(PropModels.ChestLid)!;
        // Single throws unless exactly one mesh under the lid has a name beginning with Lock, so
        // adding another such part breaks this line.
        var lockPart = lid.SceneObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.SceneObject.Name.StartsWith("Lock", StringComparison.Ordinal));
        // This is a world position, read before the hinge turns, so it stays as the closed
        // reading.
        var closed = lockPart.Transform.Position;

        // The lid hangs under the hinge and turns with it. At −80 degrees about x, a point one
        // unit in front of the hinge rises by about 0.98 and moves back by about 0.83, hence the
        // half-unit margins below.
        hinge.LocalRotation = MathEx.Euler(-80f, 0, 0);
        var open = lockPart.Transform.Position;
        Assert.True(open.Y > closed.Y + 0.5f && open.Z < closed.Z - 0.5f, $"lock moved from {closed} to {open}");
        // Read after the turn, this shows that the pivot belongs to the body and is not carried
        // along by the hinge.
        Assert.Equal(new Vector3(0, 0, -0.5f), chest.Transform.FindDeep(PropModels.ChestBackBottomPivot)!.Position);
    }

    /// <summary>
    /// A name without its own case in the test's switch goes to FindMesh, and a name unknown there
    /// is treated as the flag, so a new mesh needs a case in one of them.
    /// </summary>
    public static TheoryData<string> Meshes() => new() { "frustum", "roof", "ring", "house", "flag", "chevron", "coin" };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Custom_meshes_wind_every_face_outward(string which)
    {
        var scene = new Scene();
        Mesh mesh = which switch
        {
            "frustum" => Shapes.Frustum(new Vector2(1, 0.6f), new Vector2(0.5f, 0.4f), 0.8f, 0.1f),
            "roof" => Shapes.HipRoof(3, 2, 1, 1.2f),
            "ring" => Shapes.Ring(0.8f),
            "coin" => Shapes.HoledCoin(0.14f, 0.3f),
            _ => FindMesh(which, scene),
        };
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var centre = mesh.Bounds.Center;
        int checkedFaces = 0;
        for (int i = 0; i < t.Count; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            // The cross product follows the winding order, so its direction is the side the
            // triangle faces, and its length is twice the area.
            var n = Vector3.Cross(b - a, c - a);
            // A sliver with an area below about 0.000005 has no dependable direction, so it is
            // neither judged nor counted.
            if (n.LengthSquared() < 1e-10f) continue;
            var mid = (a + b + c) / 3f;
            // The wall of the coin's hole rightly faces the axis, towards the centre. At (0.1, 0,
            // 0) with normal (−1, 0, 0) the product is −0.1, and the flipped sign turns it into a
            // pass.
            bool holeWall = which == "coin" && MathF.Abs(n.Z) < 1e-4f && new Vector2(mid.X, mid.Y).Length() < 0.3f;
            // On a solid, an outward normal points away from the centre and the product is
            // positive. For a sheet the centre lies in its own plane and the product would be near
            // zero, so these four are judged by facing up instead.
            float outward = which is "ring" or "house" or "flag" or "chevron" ? n.Y : Vector3.Dot(n, mid - centre) * (holeWall ? -1f : 1f);
            Assert.True(outward > 0f, $"{which}: triangle {i / 3} ({a}, {b}, {c}) faces inward");
            checkedFaces++;
        }
        // Without this, a mesh that was empty or all slivers would pass with nothing checked.
        Assert.True(checkedFaces >= 3);
    }

    /// <summary>
    /// Builds the model that contains the wanted mesh and returns the first one with the matching
    /// name; First throws if the mesh has been renamed.
    /// </summary>
    private static Mesh FindMesh(string which, Scene scene)
    {
        var root = which == "chevron" ? Models.ExitDrawing.Instantiate(scene)
            : which == "house" ? Models.HomeZoneDrawing.Instantiate(scene) : Models.CheckpointDrawing.Instantiate(scene);
        var name = which == "chevron" ? "Chevron" : which == "house" ? "House" : "Flag";
        return root.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!).First(m => m.Name == name);
    }
}
