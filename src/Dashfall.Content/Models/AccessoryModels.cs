using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Presentation;
using static Dashfall.Engine.Rendering.PrimitiveMesh;

namespace Dashfall.Content.Models;

/// <summary>
/// The looks of the trap devices. One rule makes a set read at a glance: whatever a button drives wears
/// the button's colour (the theme's positive colour), so the press and what answers it are seen together;
/// explosives are red drums with a yellow band whatever the theme; frames and bases are a dark shade of the board.
/// </summary>
public static class AccessoryModels
{
    /// <summary>Button caps and the trims of everything a button drives.</summary>
    public static readonly Material Accent = new("Device Accent", Color.HSVToRGB(0.55f, 0.95f, 0.95f)) { Emission = new Color(0.12f, 0.12f, 0.12f, 1f) };
    /// <summary>A force field's glow: the accent, see-through.</summary>
    public static readonly Material FieldGlow = new("Field Glow", Color.HSVToRGB(0.55f, 0.7f, 1f, 0.35f), MaterialShader.Transparent);
    /// <summary>Bases, posts, rams and bars: a darker shade of the board.</summary>
    public static readonly Material Frame = new("Device Frame", Color.HSVToRGB(0.58f, 0.45f, 0.32f));
    public static readonly Material BarrelRed = new("Explosive Red", Color.FromHex("#D0362B"));
    public static readonly Material HazardBand = new("Hazard Band", Color.FromHex("#F4CD3A")) { Emission = new Color(0.12f, 0.09f, 0f, 1f) };
    public static readonly Material BombBlack = new("Bomb Black", Color.FromHex("#26232B"));

    /// <summary>Puts the level's colours on the shared device materials.</summary>
    public static void ApplyTheme(Theme theme)
    {
        Accent.Color = theme.PositiveColor;
        FieldGlow.Color = theme.PositiveColor.WithAlpha(0.35f);
        Color.RGBToHSV(theme.BackgroundColor, out float h, out float s, out float v);
        Frame.Color = Color.HSVToRGB(h, MathF.Min(1f, s + 0.1f), v * 0.45f);
    }

    public const float ButtonRadius = 0.7f;
    public const string ButtonCore = "Button Core";
    public const string ButtonBottom = "Button Bottom";

    /// <summary>
    /// A round pressure plate: a dark rim on the ground, the sliding base inside it and the glowing cap on
    /// top. Returns the cap and the base (the button squashes the one and pushes the other down).
    /// </summary>
    public static (Transform core, Transform bottom) Button(Scene scene, Transform parent)
    {
        Kit.Part(scene, parent, "Rim " + ModelParts.NoEdit, Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(ButtonRadius * 2.3f, 0.08f, ButtonRadius * 2.3f), Frame);
        var bottom = Kit.Joint(scene, parent, ButtonBottom, new Vector3(0f, 0.1f, 0f));
        Kit.Part(scene, bottom, "Base " + ModelParts.NoEdit, Cylinder, new Vector3(0f, -0.02f, 0f), new Vector3(ButtonRadius * 2f, 0.1f, ButtonRadius * 2f), Palette.Dark);
        var core = Kit.Joint(scene, bottom, ButtonCore, new Vector3(0f, 0.03f, 0f));
        Kit.Part(scene, core, "Cap " + ModelParts.NoEdit, Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(ButtonRadius * 1.6f, 0.12f, ButtonRadius * 1.6f), Accent);
        Kit.Part(scene, core, "Cap Ring " + ModelParts.NoEdit, Cylinder, new Vector3(0f, 0.125f, 0f), new Vector3(ButtonRadius * 0.8f, 0.01f, ButtonRadius * 0.8f), Palette.Cloth);
        return (core, bottom);
    }

    public const string ExplosiveBarrelModel = "Explosive Barrel Model";

    /// <summary>A red drum with a yellow band and a dark lid; a wired drum wears an accent ring as well.</summary>
    public static void ExplosiveBarrel(Scene scene, Transform parent, Vector3 size, bool wired)
    {
        float w = size.X, h = size.Y;
        var m = scene.CreateObject(ExplosiveBarrelModel, parent).Transform;
        Kit.Part(scene, m, "Drum " + ModelParts.NoEdit, Cylinder, new Vector3(0f, h / 2f, 0f), new Vector3(w * 0.94f, h, w * 0.94f), BarrelRed);
        Kit.Part(scene, m, "Band " + ModelParts.NoEdit, Cylinder, new Vector3(0f, h * 0.55f, 0f), new Vector3(w, h * 0.22f, w), HazardBand);
        foreach (float y in new[] { h * 0.12f, h * 0.92f })
            Kit.Part(scene, m, "Hoop " + ModelParts.NoEdit, Cylinder, new Vector3(0f, y, 0f), new Vector3(w * 0.98f, 0.06f, w * 0.98f), Palette.Dark);
        Kit.Part(scene, m, "Lid " + ModelParts.NoEdit, Cylinder, new Vector3(0f, h + 0.01f, 0f), new Vector3(w * 0.7f, 0.03f, w * 0.7f), Palette.Dark);
        // The mark on the band: a dark diamond on each of four sides.
        for (int i = 0; i < 4; i++)
        {
            var side = MathEx.Euler(0f, i * 90f, 0f).Rotate(new Vector3(0f, 0f, w * 0.5f));
            Kit.Part(scene, m, "Mark " + ModelParts.NoEdit, Box, new Vector3(side.X, h * 0.55f, side.Z), new Vector3(0.16f, 0.16f, 0.02f), Palette.Dark,
                new Vector3(0f, i * 90f, 45f));
        }
        if (wired) Kit.Part(scene, m, "Wired Ring " + ModelParts.NoEdit, Cylinder, new Vector3(0f, h * 0.3f, 0f), new Vector3(w * 1.02f, 0.1f, w * 1.02f), Accent);
    }

    /// <summary>A low sliding block with an accent top and an arrow on it pointing the way it pushes (+z).</summary>
    public static void Ram(Scene scene, Transform parent, Vector3 size)
    {
        Kit.Part(scene, parent, "Ram Body " + ModelParts.NoEdit, Box, new Vector3(0f, size.Y / 2f, 0f), size, Frame);
        Kit.Part(scene, parent, "Ram Top " + ModelParts.NoEdit, Box, new Vector3(0f, size.Y + 0.01f, 0f), new Vector3(size.X * 0.85f, 0.02f, size.Z * 0.85f), Accent);
        foreach (float sign in new[] { -1f, 1f })
            Kit.Part(scene, parent, "Ram Arrow " + ModelParts.NoEdit, Box, new Vector3(sign * size.X * 0.14f, size.Y + 0.03f, 0.05f),
                new Vector3(size.X * 0.42f, 0.02f, 0.12f), Palette.Cloth, new Vector3(0f, -sign * 40f, 0f));
        Kit.Part(scene, parent, "Ram Face " + ModelParts.NoEdit, Box, new Vector3(0f, size.Y / 2f, size.Z / 2f), new Vector3(size.X * 0.9f, size.Y * 0.8f, 0.06f), Accent);
    }

    /// <summary>Two thin rails the ram runs on, from <paramref name="from"/> to <paramref name="to"/> (sector-local, on the ground).</summary>
    public static void Rail(Scene scene, Transform parent, Vector3 from, Vector3 to, float width)
    {
        var mid = (from + to) / 2f;
        float length = Vector3.Distance(from, to) + 1f;
        float yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathEx.Rad2Deg;
        var across = MathEx.Euler(0f, yaw, 0f).Rotate(Vector3.UnitX) * (width * 0.4f);
        foreach (float sign in new[] { -1f, 1f })
        {
            var at = mid + across * sign;
            Kit.Part(scene, parent, "Rail " + ModelParts.NoEdit, Box, new Vector3(at.X, 0.02f, at.Z), new Vector3(0.12f, 0.04f, length), Frame, new Vector3(0f, yaw, 0f));
        }
    }

    /// <summary>A bar of <paramref name="length"/> along local +x from a post at the pivot, with an accent tip.</summary>
    public static void Bar(Scene scene, Transform pivot, float length, float height)
    {
        Kit.Part(scene, pivot, "Hub " + ModelParts.NoEdit, Cylinder, new Vector3(0f, height / 2f + 0.05f, 0f), new Vector3(0.5f, height + 0.1f, 0.5f), Palette.Dark);
        Kit.Part(scene, pivot, "Bar " + ModelParts.NoEdit, Box, new Vector3(length / 2f, height / 2f, 0f), new Vector3(length, height * 0.6f, 0.3f), Frame);
        Kit.Part(scene, pivot, "Bar Tip " + ModelParts.NoEdit, Box, new Vector3(length - 0.2f, height / 2f, 0f), new Vector3(0.42f, height * 0.7f, 0.36f), Accent);
    }

    /// <summary>A ground post under a pivot, drawn where a turning device stands.</summary>
    public static void PivotBase(Scene scene, Transform parent, Vector3 at) =>
        Kit.Part(scene, parent, "Pivot Base " + ModelParts.NoEdit, Cylinder, at + new Vector3(0f, 0.03f, 0f), new Vector3(0.9f, 0.06f, 0.9f), Frame);

    /// <summary>
    /// A force field of <paramref name="size"/> (x, z) blowing along local +z: a see-through glowing slab, a
    /// dark frame and chevrons pointing the way. The glow and chevrons go under <paramref name="look"/>, which
    /// the field switches with itself.
    /// </summary>
    public static void ForceField(Scene scene, Transform parent, Transform look, Vector2 size)
    {
        float hx = size.X / 2f, hz = size.Y / 2f;
        foreach (float x in new[] { -hx, hx })
            Kit.Part(scene, parent, "Field Frame " + ModelParts.NoEdit, Box, new Vector3(x, 0.05f, 0f), new Vector3(0.14f, 0.1f, size.Y), Frame);
        foreach (float z in new[] { -hz, hz })
            Kit.Part(scene, parent, "Field Frame " + ModelParts.NoEdit, Box, new Vector3(0f, 0.05f, z), new Vector3(size.X, 0.1f, 0.14f), Frame);
        Kit.Part(scene, look, "Field Glow " + ModelParts.NoEdit, Box, new Vector3(0f, 0.45f, 0f), new Vector3(size.X - 0.2f, 0.9f, size.Y - 0.2f), FieldGlow);
        int chevrons = Math.Max(1, (int)(size.Y / 1.4f));
        for (int i = 0; i < chevrons; i++)
        {
            float z = -hz + (i + 0.5f) * size.Y / chevrons;
            float arm = MathF.Min(size.X * 0.3f, 0.6f);
            foreach (float sign in new[] { -1f, 1f })
                Kit.Part(scene, look, "Chevron " + ModelParts.NoEdit, Box, new Vector3(sign * arm * 0.35f, 0.02f, z), new Vector3(arm, 0.02f, 0.14f), Accent,
                    new Vector3(0f, sign * 45f, 0f));
        }
    }

    /// <summary>A squat bumper post: a dark drum with an accent cushion ring.</summary>
    public static void Bumper(Scene scene, Transform parent, float radius, float height)
    {
        Kit.Part(scene, parent, "Bumper Post " + ModelParts.NoEdit, Cylinder, new Vector3(0f, height / 2f, 0f), new Vector3(radius * 2f, height, radius * 2f), Frame);
        Kit.Part(scene, parent, "Bumper Cushion " + ModelParts.NoEdit, Cylinder, new Vector3(0f, height * 0.55f, 0f), new Vector3(radius * 2.2f, height * 0.3f, radius * 2.2f), Accent);
        Kit.Part(scene, parent, "Bumper Cap " + ModelParts.NoEdit, Sphere, new Vector3(0f, height, 0f), new Vector3(radius * 1.6f, radius * 0.8f, radius * 1.6f), Palette.Dark);
    }

    /// <summary>A speck of powder lying flat on the ground, about 0.3 across.</summary>
    public static void Speck(Scene scene, Transform parent) =>
        Kit.Part(scene, parent, "Speck " + ModelParts.NoEdit, Cylinder, new Vector3(0f, 0.006f, 0f), new Vector3(0.3f, 0.012f, 0.3f), BombBlack);

    /// <summary>A round black bomb with a short fuse, sitting on the ground.</summary>
    public static void Bomb(Scene scene, Transform parent)
    {
        Kit.Part(scene, parent, "Bomb Shell " + ModelParts.NoEdit, Sphere, new Vector3(0f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 0.8f), BombBlack);
        Kit.Part(scene, parent, "Bomb Neck " + ModelParts.NoEdit, Cylinder, new Vector3(0f, 0.82f, 0f), new Vector3(0.26f, 0.12f, 0.26f), Palette.Steel);
        Kit.Part(scene, parent, "Bomb Fuse " + ModelParts.NoEdit, Cylinder, new Vector3(0.05f, 0.95f, 0f), new Vector3(0.05f, 0.2f, 0.05f), Palette.Rope, new Vector3(0f, 0f, -20f));
    }
}
