using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;

namespace Dashfall.Level;

// Scenery jitter. Each acts once, just before its object's first frame, so it draws from the shared
// generator after the seeded build has put it back: decoration is not part of a level's layout.

/// <summary>Scatters copies of a scenery object over a grid, each by chance and slightly displaced.</summary>
public sealed class GridObjectSpawner : Component
{
    public int gridWidth = 10;
    public int gridHeight = 10;
    public float gap = 10f;
    public float spawnChance = 1f;
    public Template? objectPrefab;
    public float posXDeviance;
    public float posYDeviance;
    public float posZDeviance;
    public float rotationYDeviance = 180f;

    protected override void Start()
    {
        var rng = Scene.Random;
        for (int i = 0; i < gridWidth; i++)
        for (int j = 0; j < gridHeight; j++)
        {
            if (rng.Value > spawnChance) continue;
            float dx = rng.Range(-posXDeviance, posXDeviance);
            float dy = rng.Range(-posYDeviance, posYDeviance);
            float dz = rng.Range(-posZDeviance, posZDeviance);
            float rotY = rng.Range(-rotationYDeviance, rotationYDeviance);
            SpawnObject(-gridWidth * gap / 2f + i * gap + dx, dy, j * gap - gap + dz, rotY);
        }
    }

    public SceneObject? SpawnObject(float x, float y, float z, float rotY) =>
        objectPrefab?.Instantiate(Scene, Transform, new Vector3(x, y, z), MathEx.Euler(0f, rotY, 0f));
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
    public Vector3 minRandomization;
    public Vector3 maxRandomization;

    protected override void Start() =>
        Transform.LocalPosition += Jitter.Draw(Scene.Random, minRandomization, maxRandomization);
}

public sealed class RotationRandomizer : Component
{
    public Vector3 minRandomization;
    public Vector3 maxRandomization;

    protected override void Start() =>
        Transform.LocalEulerAngles += Jitter.Draw(Scene.Random, minRandomization, maxRandomization);
}

public sealed class ScaleRandomizer : Component
{
    public Vector3 minRandomization = Vector3.One;
    public Vector3 maxRandomization = Vector3.One;

    protected override void Start() =>
        Transform.LocalScale = Jitter.Draw(Scene.Random, minRandomization, maxRandomization);
}
