using Dashfall.Engine.Scenes;

namespace Dashfall.Level;

/// <summary>
/// The root of an accessory set: scenery with traps dropped whole into one sector.
/// </summary>
public sealed class SectorAccessorySet : Component
{
    public SectorAccesorySetType sectorAccessorySetType = SectorAccesorySetType.BeforeEnemy;
    public int levelRequirement = 1;
    public bool randomRotate90;
    public float randomRotate90Chance = 0.5f;
    public bool rotateNextSectorTransform;
    /// <summary>The part of the set that reaches into the following sector.</summary>
    public SceneObject? nextSectorTransform;

    /// <summary>A quarter turn about the vertical axis, by chance, when the set allows it.</summary>
    public void CheckForRandomRotation(Engine.Randomness.SharedRandom random)
    {
        if (!randomRotate90) return;
        if (random.Value < randomRotate90Chance)
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y + 90f, e.Z);
        }
    }
}

/// <summary>
/// An accessory-set template with the values the builder needs before making it. The same values are
/// given to the set's component when it is made, so they are authored once, here.
/// </summary>
public sealed record SectorAccessorySetEntry(
    Template template,
    SectorAccesorySetType sectorAccessorySetType,
    int levelRequirement,
    bool randomRotate90 = false,
    float randomRotate90Chance = 0.5f,
    bool rotateNextSectorTransform = false);
