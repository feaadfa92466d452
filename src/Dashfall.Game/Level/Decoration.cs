using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;

namespace Dashfall.Level;

// Scenery jitter. Each acts once, just before its object's first frame, so it draws from the shared
// generator after the seeded build has put it back: decoration is not part of a level's layout.

/// <summary>Scatters copies of a scenery object over a grid, each by chance and slightly displaced.</summary>
public sealed class GridObjectSpawner : Component
{
    public int GridWidth = 10;
    public int GridHeight = 10;
    public float Gap = 10f;
    public float SpawnChance = 1f;
    public Template? ObjectTemplate;
    public float PosXDeviance;
    public float PosYDeviance;
    public float PosZDeviance;
    public float RotationYDeviance = 180f;

    protected override void Start()
    {
        var rng = Scene.Random;
        for (int i = 0; i < GridWidth; i++)
            for (int j = 0; j < GridHeight; j++)
            {
                if (rng.Value > SpawnChance) continue;
                float dx = rng.Range(-PosXDeviance, PosXDeviance);
                float dy = rng.Range(-PosYDeviance, PosYDeviance);
                float dz = rng.Range(-PosZDeviance, PosZDeviance);
                float rotY = rng.Range(-RotationYDeviance, RotationYDeviance);
                SpawnObject(-GridWidth * Gap / 2f + i * Gap + dx, dy, j * Gap - Gap + dz, rotY);
            }
    }

    public SceneObject? SpawnObject(float x, float y, float z, float rotY) =>
        ObjectTemplate?.Instantiate(Scene, Transform, new Vector3(x, y, z), MathEx.Euler(0f, rotY, 0f));
}

internal static class Jitter
{
    public static Vector3 Draw(Engine.Randomness.SharedRandom rng, Vector3 min, Vector3 max)
    {
        float x = rng.Range(min.X, max.X);
        float y = rng.Range(min.Y, max.Y);
        float z = rng.Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }
}

public sealed class PositionRandomizer : Component
{
    public Vector3 MinRandomization;
    public Vector3 MaxRandomization;

    protected override void Start() =>
        Transform.LocalPosition += Jitter.Draw(Scene.Random, MinRandomization, MaxRandomization);
}

public sealed class RotationRandomizer : Component
{
    public Vector3 MinRandomization;
    public Vector3 MaxRandomization;

    protected override void Start() =>
        Transform.LocalEulerAngles += Jitter.Draw(Scene.Random, MinRandomization, MaxRandomization);
}

public sealed class ScaleRandomizer : Component
{
    public Vector3 MinRandomization = Vector3.One;
    public Vector3 MaxRandomization = Vector3.One;

    protected override void Start() =>
        Transform.LocalScale = Jitter.Draw(Scene.Random, MinRandomization, MaxRandomization);
}
