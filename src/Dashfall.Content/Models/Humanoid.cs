using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;

namespace Dashfall.Content.Models;

/// <summary>
/// Proportions of a primitive-built figure about two units tall, standing on y = 0 and facing +z.
/// Heads are big on purpose: from the high camera the head and shoulders are what reads.
/// </summary>
public sealed record HumanoidBuild
{
    /// <summary>Hip joint to sole.</summary>
    public float LegLength { get; init; } = 0.78f;
    public float LegThickness { get; init; } = 0.2f;
    /// <summary>Half the distance between the two hip joints.</summary>
    public float HipSpacing { get; init; } = 0.13f;
    public Vector3 HipsSize { get; init; } = new(0.46f, 0.26f, 0.3f);
    public float TorsoHeight { get; init; } = 0.6f;
    /// <summary>Width and depth of the torso at the waist and at the shoulders.</summary>
    public Vector2 TorsoBottom { get; init; } = new(0.44f, 0.28f);
    public Vector2 TorsoTop { get; init; } = new(0.58f, 0.34f);
    public float ShoulderHalf { get; init; } = 0.35f;
    public float ArmLength { get; init; } = 0.66f;
    public float ArmThickness { get; init; } = 0.16f;
    public float HeadSize { get; init; } = 0.54f;
    public float HandSize { get; init; } = 0.17f;
    public Vector3 FootSize { get; init; } = new(0.19f, 0.12f, 0.32f);

    /// <summary>Materials of the parts that are not clothing; null means the main material.</summary>
    public Material? HeadMaterial { get; init; } = Palette.Skin;
    public Material? HandMaterial { get; init; } = Palette.Skin;
    public Material? FootMaterial { get; init; } = Palette.Dark;
    public Material? ForearmMaterial { get; init; }
    public Material? LegMaterial { get; init; }
    /// <summary>Hakama or loincloth in their own colour instead of the main (damage-greyed) one; null means the main.</summary>
    public Material? HipsMaterial { get; init; }
    public bool Eyes { get; init; } = true;
}

/// <summary>
/// A figure under construction: the joints, the proportions and the main material, with helpers that
/// keep the NOEDIT rule by construction (a part that does not wear the main material gets the marker).
/// </summary>
public sealed class Humanoid
{
    public Scene Scene { get; }
    public HumanoidBuild Build { get; }
    public Material Main { get; }
    public SceneObject Root { get; }
    public Transform Body { get; private set; } = null!;
    public Transform Torso { get; private set; } = null!;
    public Transform Head { get; private set; } = null!;
    public Transform ArmL { get; private set; } = null!;
    public Transform ArmR { get; private set; } = null!;
    public Transform HandL { get; private set; } = null!;
    public Transform HandR { get; private set; } = null!;
    public Transform LegL { get; private set; } = null!;
    public Transform LegR { get; private set; } = null!;

    /// <summary>Centre of the head sphere in the Head joint's space.</summary>
    public Vector3 HeadCentre => new(0f, Build.HeadSize * 0.5f - 0.04f, 0f);
    public float HeadRadius => Build.HeadSize * 0.5f;
    /// <summary>Height of the hip joint (the Body pivot) above the ground.</summary>
    public float HipHeight => Build.LegLength + 0.04f;
    /// <summary>Height of the shoulders above the Body pivot.</summary>
    public float ShoulderY => 0.1f + Build.TorsoHeight - 0.08f;

    private Humanoid(Scene scene, Transform? parent, string name, HumanoidBuild build, Material main)
    {
        Scene = scene;
        Build = build;
        Main = main;
        Root = scene.CreateObject(name, parent);
    }

    /// <summary>Builds the bare figure: legs, hips, torso, arms with hands, head with eyes.</summary>
    public static Humanoid Create(Scene scene, Transform? parent, string name, HumanoidBuild b, Material main)
    {
        var h = new Humanoid(scene, parent, name, b, main);
        h.BuildFigure();
        return h;
    }

    private void BuildFigure()
    {
        var b = Build;
        Body = Kit.Joint(Scene, Root.Transform, ModelParts.Body, new Vector3(0, HipHeight, 0));
        Add(Body, "Hips", PrimitiveMesh.Box, new Vector3(0, 0.02f, 0), b.HipsSize, b.HipsMaterial ?? Main);

        Torso = Kit.Joint(Scene, Body, ModelParts.Torso, new Vector3(0, 0.1f, 0));
        AddMesh(Torso, "Chest", Shapes.Frustum(b.TorsoBottom, b.TorsoTop, b.TorsoHeight), Vector3.Zero, Vector3.One, Main);

        Head = Kit.Joint(Scene, Body, ModelParts.Head, new Vector3(0, 0.1f + b.TorsoHeight, 0));
        Add(Head, "Skull", PrimitiveMesh.Sphere, HeadCentre, new Vector3(b.HeadSize), b.HeadMaterial ?? Main);
        if (b.Eyes) Eyes(Palette.Eye);

        ArmL = Arm(ModelParts.ArmL, ModelParts.HandL, -1f, out var handL);
        ArmR = Arm(ModelParts.ArmR, ModelParts.HandR, 1f, out var handR);
        HandL = handL;
        HandR = handR;
        LegL = Leg(ModelParts.LegL, -1f);
        LegR = Leg(ModelParts.LegR, 1f);
    }

    private Transform Arm(string name, string handName, float side, out Transform hand)
    {
        var b = Build;
        var arm = Kit.Joint(Scene, Body, name, new Vector3(side * b.ShoulderHalf, ShoulderY, 0));
        float t = b.ArmThickness, upper = b.ArmLength * 0.55f;
        Add(arm, "Upper Arm", PrimitiveMesh.Capsule, new Vector3(0, -upper * 0.45f, 0), new Vector3(t, upper + t * 0.5f, t), Main);
        Add(arm, "Forearm", PrimitiveMesh.Capsule, new Vector3(0, -b.ArmLength * 0.72f, 0.025f), new Vector3(t * 0.9f, b.ArmLength * 0.5f, t * 0.9f),
            b.ForearmMaterial ?? Main, new Vector3(-8f, 0, 0));
        hand = Kit.Joint(Scene, arm, handName, new Vector3(0, -b.ArmLength, 0.05f));
        Add(hand, "Fist", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(b.HandSize), b.HandMaterial ?? Main);
        return arm;
    }

    private Transform Leg(string name, float side)
    {
        var b = Build;
        float pivotY = b.LegLength + 0.02f;
        var leg = Kit.Joint(Scene, Body, name, new Vector3(side * b.HipSpacing, -0.02f, 0));
        float top = pivotY + 0.04f, bottom = b.FootSize.Y * 0.6f;
        Add(leg, "Leg", PrimitiveMesh.Capsule, new Vector3(0, (top + bottom) / 2 - pivotY, 0), new Vector3(b.LegThickness, top - bottom, b.LegThickness),
            b.LegMaterial ?? Main);
        Add(leg, "Foot", PrimitiveMesh.Box, new Vector3(0, b.FootSize.Y / 2 - pivotY, 0.05f), b.FootSize, b.FootMaterial ?? Main);
        return leg;
    }

    /// <summary>Two eyes on the front of the head.</summary>
    public void Eyes(Material material, float spacing = 0.1f, float height = 0.03f, Vector3? size = null)
    {
        var s = size ?? new Vector3(0.075f, 0.11f, 0.05f);
        float z = MathF.Sqrt(MathF.Max(0f, HeadRadius * HeadRadius - spacing * spacing - height * height)) - 0.005f;
        for (int i = -1; i <= 1; i += 2)
            Add(Head, i < 0 ? "EyeL" : "EyeR", PrimitiveMesh.Box, HeadCentre + new Vector3(i * spacing, height, z), s, material);
    }

    /// <summary>A primitive part; it carries the NOEDIT marker unless it wears the main material.</summary>
    public MeshRenderer Add(Transform parent, string name, PrimitiveMesh shape, Vector3 localPosition, Vector3 size, Material material, Vector3 euler = default) =>
        Kit.Part(Scene, parent, Named(name, material), shape, localPosition, size, material, euler);

    public MeshRenderer AddMesh(Transform parent, string name, Mesh mesh, Vector3 localPosition, Vector3 scale, Material material, Vector3 euler = default) =>
        Kit.Custom(Scene, parent, Named(name, material), mesh, localPosition, scale, material, euler);

    private string Named(string name, Material material) =>
        ReferenceEquals(material, Main) || name.Contains(ModelParts.NoEdit, StringComparison.Ordinal) ? name : name + " " + ModelParts.NoEdit;

    /// <summary>A fresh main material: each model instance owns one, shared by all its recolourable parts.</summary>
    public static Material NewMain(Color color) => new(ModelParts.MainMaterialSlot, color);
}
