using Dashfall.Flow;
using Dashfall.Progress;

namespace Dashfall;

/// <summary>
/// Every collaborator the game already calls but nobody has built yet, each as one do-nothing default.
/// A component's field starts as the default here; building the real thing means deleting its entry and
/// wiring the real one in the composition root, so what is still missing can be read off this one file.
/// </summary>
public static class Unbuilt
{
    public static readonly IInputHintManager InputHints = new NoInputHints();
    public static readonly IWeaponManager Weapons = new NoWeapons();
    public static readonly ISkinManager Skins = new NoSkins();

    private sealed class NoInputHints : IInputHintManager
    {
        public void CheckForInputHintActivation() { }
    }

    private sealed class NoWeapons : IWeaponManager
    {
        public Weapon? CurrentWeapon => null;
        public IReadOnlyList<Weapon> Weapons => Array.Empty<Weapon>();
        public IReadOnlyList<bool> WeaponAvailabilityIndex => Array.Empty<bool>();
        public void UpdateWeaponState() { }
        public void SelectWeapon(Weapon weapon) { }
        public string? PickAttackAnimKey(bool heavy) => null;
        public WeaponProgress WeaponProgressForLevel(int completedLevelNo) => default;
    }

    private sealed class NoSkins : ISkinManager
    {
        public Skin? CurrentSkin => null;
        public IReadOnlyList<Skin> Skins => Array.Empty<Skin>();
        public IReadOnlyList<bool> SkinAvailabilityIndex => Array.Empty<bool>();
        public int UnlockedSkinCount => 0;
        public int UnseenSkinCount => 0;
        public void MarkSkinsSeen() { }
        public void UpdateSkinState() { }
        public void SelectSkin(Skin skin) { }
    }
}
