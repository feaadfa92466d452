using Dashfall.Engine.Scenes;

namespace Dashfall.Level;

/// <summary>
/// The root of an accessory set: scenery with traps dropped whole into one sector.
/// </summary>
public sealed class SectorAccessorySet : Component
{
    public SectorAccesorySetType SectorAccessorySetType = SectorAccesorySetType.BeforeEnemy;
    public int LevelRequirement = 1;
    public bool RandomRotate90;
    public float RandomRotate90Chance = 0.5f;
    public bool RotateNextSectorTransform;
    /// <summary>The part of the set that reaches into the following sector.</summary>
    public SceneObject? NextSectorTransform;

    /// <summary>A quarter turn about the vertical axis, by chance, when the set allows it; true when it turned.</summary>
    public bool CheckForRandomRotation(Engine.Randomness.SharedRandom random)
    {
        if (!RandomRotate90) return false;
        if (random.Value >= RandomRotate90Chance) return false;
        TurnAQuarter();
        return true;
    }

    /// <summary>A quarter turn about the vertical axis, the other two angles unchanged.</summary>
    public void TurnAQuarter()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y + 90f, e.Z);
    }
}

/// <summary>
/// An accessory-set template with the values the builder needs before making it. The same values are
/// given to the set's component when it is made, so they are authored once, here.
/// </summary>
public sealed record SectorAccessorySetEntry(
    Template Template,
    SectorAccesorySetType SectorAccessorySetType,
    int LevelRequirement,
    bool RandomRotate90 = false,
    float RandomRotate90Chance = 0.5f,
    bool RotateNextSectorTransform = false)
{
    public string Name { get; init; } = Template.Name;

    /// <summary>
    /// What a bare set template authors, read from one made in a scene of its own (a set without the component
    /// is a plain <see cref="SectorAccesorySetType.BeforeEnemy"/> set of level 1).
    /// </summary>
    public static SectorAccessorySetEntry Read(Template template)
    {
        var obj = template.Instantiate(new Scene(), null);
        var set = obj.GetComponent<SectorAccessorySet>() ?? new SectorAccessorySet();
        return new SectorAccessorySetEntry(template, set.SectorAccessorySetType, set.LevelRequirement, set.RandomRotate90,
            set.RandomRotate90Chance, set.RotateNextSectorTransform)
        { Name = obj.Name };
    }
}

/// <summary>One set as the build placed it: where, which, and how it was turned.</summary>
public sealed record AccessorySetPlacement(
    int SectorIndex,
    string Name,
    SectorAccesorySetType Type,
    int LevelRequirement,
    int EffectiveRequirement,
    bool QuarterTurn,
    float? NextSectorTurn);
