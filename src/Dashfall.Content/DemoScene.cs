/*
 * Builds a seven-tile stage from primitives and lets a held pointer steer the figure on it. Build
 * fills a scene once, and its order matters: the camera reads the fog colour from the settings,
 * and the figure's follower looks up the camera component, so each must exist before its user.
 * From then on PointerFollower does the per-frame work, casting the pointer through that camera
 * onto the figure's plane and stepping towards the hit.
 */
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;

namespace Dashfall.Content;

/// <summary>
/// A small lit board with a capsule that follows a held pointer and a level caption: proves the window,
/// pointer, renderer and text end to end without the game rules. Shown with --demo.
/// </summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        // Held until Build returns, so the hold spans the creation of every object below.
        using var hold = scene.HoldWakeUps();
        var settings = scene.Rendering.Settings;
        settings.Fog = true;
        settings.FogColor = Color.FromHex("#9FC6E8");
        settings.FogStartDistance = 25f;
        settings.FogEndDistance = 70f;
        settings.AmbientLight = new Color(0.32f, 0.34f, 0.42f);
        settings.LightIntensity = 0.85f;
        settings.LightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));

        var cameraObject = scene.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 14, -9);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 6));
        // Using the fog colour as background lets distant tiles fade into it instead of standing
        // out as fogged shapes.
        cameraObject.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.BackgroundColor = settings.FogColor; });

        var light = new Material("DemoTile Light", Color.FromHex("#E8D9B5"));
        var dark = new Material("DemoTile Dark", Color.FromHex("#CDBB93"));
        var edge = new Material("DemoTile Edge", Color.FromHex("#7A6A55"));
        for (int z = 0; z < 3; z++)
            for (int x = -1; x <= 1; x++)
            {
                // The nearest row keeps just its middle tile, giving 1 + 3 + 3 tiles.
                if (x != 0 && z == 0) continue;
                var tile = scene.CreateObject($"Tile {x},{z}");
                // A box one unit high centred at -0.5 has its top at y = 0, and 9.8 wide at a
                // spacing of 10 leaves gaps of 0.2.
                tile.Transform.Position = new Vector3(10 * x, -0.5f, 10 * z);
                tile.Transform.LocalScale = new Vector3(9.8f, 1f, 9.8f);
                tile.AddComponent<MeshRenderer>(r => { r.SetMesh(PrimitiveMesh.Box); r.SharedMaterial = (x + z) % 2 == 0 ? light : dark; });
                // The child inherits the tile's scale, so 0.96 becomes about 9.4 units wide,
                // slightly inset under the tile's rim.
                var skirt = tile.CreateChild("Skirt", new Vector3(0, -1.2f, 0));
                skirt.Transform.LocalScale = new Vector3(0.96f, 1.5f, 0.96f);
                skirt.AddComponent<MeshRenderer>(r => { r.SetMesh(PrimitiveMesh.Box); r.SharedMaterial = edge; });
            }

        var figure = scene.CreateObject("Figure");
        figure.Transform.Position = new Vector3(0, 1, 0);
        figure.AddComponent<MeshRenderer>(r => { r.SetMesh(PrimitiveMesh.Capsule); r.SharedMaterial = new Material("Figure", Color.FromHex("#3C6FD8")); });
        var head = figure.CreateChild("Band", new Vector3(0, 0.55f, 0));
        head.Transform.LocalScale = new Vector3(1.05f, 0.15f, 1.05f);
        head.AddComponent<MeshRenderer>(r => { r.SetMesh(PrimitiveMesh.Cylinder); r.SharedMaterial = new Material("Band", Color.FromHex("#E04848")); });
        figure.AddComponent<PointerFollower>(f => f.Camera = cameraObject.GetComponent<Camera>());

        var canvas = UIBuild.Canvas(scene, "Demo Canvas");
        UIBuild.Text(canvas.Transform, "Level Caption", new Vector2(0, -160), new Vector2(900, 140), "等级 1", 96f, Color.White,
            UITextAlign.Center, new Vector2(0.5f, 1f)).OutlineWidth = 6f;
        UIBuild.Text(canvas.Transform, "Hint", new Vector2(0, 300), new Vector2(1000, 100), "松手攻击!", 64f, Color.FromHex("#2A2A2A"),
            UITextAlign.Center, new Vector2(0.5f, 0f));
        UIBuild.Text(canvas.Transform, "Swipe Hint", new Vector2(0, 180), new Vector2(1000, 100), "快速滑动攻击!", 64f, Color.FromHex("#2A2A2A"),
            UITextAlign.Center, new Vector2(0.5f, 0f));
    }

    /// <summary>Walks the figure towards the point of the board under a held pointer.</summary>
    private sealed class PointerFollower : Component
    {
        public Camera? Camera;
        private const float Speed = 8f;

        protected override void Update()
        {
            var pointer = Scene.Pointer;
            if (!pointer.IsHeld || Camera == null) return;
            // Pointer y is up from the bottom; camera rays take it the same way.
            var ray = Camera.ScreenPointToRay(pointer.Position);
            // A ray nearly parallel to the board would make the division below blow up.
            if (MathF.Abs(ray.Direction.Y) < 1e-4f) return;
            // Solves origin.Y + t * direction.Y = 1, the height the figure keeps: from y = 14 with
            // direction.Y = -0.5, t is 26.
            float t = (1f - ray.Origin.Y) / ray.Direction.Y;
            // The plane lies behind the ray, as when the pointer is above the horizon.
            if (t <= 0) return;
            var target = ray.Origin + ray.Direction * t;
            // Keeps the target short of the outermost tile edges, at 14.9 sideways and -4.9 and
            // 24.9 in depth.
            target.X = Math.Clamp(target.X, -14f, 14f);
            target.Z = Math.Clamp(target.Z, -4.5f, 24f);
            var pos = Transform.Position;
            var step = MathEx.MoveTowards(pos, new Vector3(target.X, 1f, target.Z), Speed * Time.DeltaTime);
            // Looks one further step ahead along the movement; once the figure has arrived there
            // is no direction to face, so it keeps its last heading.
            if (Vector3.DistanceSquared(step, pos) > 1e-8f) Transform.LookAt(step + (step - pos));
            Transform.Position = step;
        }
    }
}
