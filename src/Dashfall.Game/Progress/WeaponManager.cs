using Dashfall.Engine.Randomness;
using Dashfall.Engine.Scenes;
using Dashfall.Level.Random;

namespace Dashfall.Progress;

/// <summary>
/// The armoury: every weapon in unlock order (one more every ten completed levels), the one in use and
/// remembered across launches, and the no-repeat draw of its attack animations.
/// </summary>
public sealed class WeaponManager : Component, IWeaponManager
{
    public const int UnlockPerLevel = 10;

    /// <summary>The test overrides in force (the all-off default outside test mode), set by the composition root.</summary>
    /// <summary>The weapon is not taken from the store: <see cref="FixedWeapon"/>, or the default without one.</summary>
    public bool WeaponIsFixed;
    public Weapon? FixedWeapon;
    /// <summary>Every attack plays <see cref="FixedAttackAnimKey"/> instead of drawing one.</summary>
    public bool AttackAnimKeyIsFixed;
    public string? FixedAttackAnimKey;
    public ILevelNumber? LevelManager;
    public Persistence Persistence = null!;
    /// <summary>Re-equipped on every selection; none in tools and rule tests.</summary>
    public IWearer? Player;
    /// <summary>Held from creation until a stored choice is applied.</summary>
    public Weapon? DefaultWeapon;
    public List<Weapon> WeaponList = new();
    /// <summary>The generator the draws use; the scene's shared one unless set.</summary>
    public SharedRandom? Random;

    private Weapon? _currentWeapon;
    private MagicBag<string>? _lightAttackAnimKeyBag, _heavyAttackAnimKeyBag;
    private bool _created;

    public Weapon? CurrentWeapon
    {
        get { EnsureCreated(); return _currentWeapon; }
    }

    public IReadOnlyList<Weapon> Weapons => WeaponList;

    private int LevelNo => LevelManager?.LevelNo ?? 1;

    protected override void Awake() => EnsureCreated();

    // The director may start the game (and dress the player) before this component's own wake-up runs.
    private void EnsureCreated()
    {
        if (_created) return;
        _created = true;
        _currentWeapon = WeaponIsFixed && FixedWeapon != null ? FixedWeapon : DefaultWeapon;
        FillBags(_currentWeapon);
    }

    public IReadOnlyList<bool> WeaponAvailabilityIndex
    {
        get
        {
            int n = Math.Min((LevelNo - 1) / UnlockPerLevel + 1, WeaponList.Count);
            var list = new bool[WeaponList.Count];
            for (int i = 0; i < list.Length; i++) list[i] = i < n;
            return list;
        }
    }

    /// <summary>Applies the stored choice, locked or not; an identifier no weapon has any more changes nothing.</summary>
    public void UpdateWeaponState()
    {
        if (WeaponIsFixed) return;
        // An armoury without weapons keeps what it holds rather than failing at start.
        if (WeaponList.Count == 0) return;
        string stored = Persistence.GetString(KeyForString.WeaponID);
        if (string.IsNullOrEmpty(stored))
        {
            SelectWeapon(WeaponList[0]);
            return;
        }
        foreach (var w in WeaponList)
        {
            if (w.WeaponID != stored) continue;
            SelectWeapon(w);
            return;
        }
    }

    public void SelectWeapon(Weapon weapon)
    {
        _created = true;
        _currentWeapon = weapon;
        Persistence.SetString(KeyForString.WeaponID, weapon.WeaponID);
        FillBags(weapon);
        Player?.UpdateWeapon();
    }

    public string? PickAttackAnimKey(bool heavy)
    {
        if (AttackAnimKeyIsFixed) return FixedAttackAnimKey;
        EnsureCreated();
        var bag = heavy ? _heavyAttackAnimKeyBag : _lightAttackAnimKeyBag;
        return bag?.RandomPick(Random ?? Scene.Random);
    }

    public WeaponProgress WeaponProgressForLevel(int completedLevelNo)
    {
        int p = UnlockPerLevel, n = WeaponList.Count;
        if (p * (n - 1) < completedLevelNo) return new WeaponProgress(null, false, 0f);
        int q = completedLevelNo / p, r = completedLevelNo % p;
        if (r == 0) return new WeaponProgress(WeaponList[q], true, 1f);
        return new WeaponProgress(WeaponList[q + 1], false, (float)r / p);
    }

    // A fresh bag each time: the previous weapon's draw history must not shape the new one's.
    private void FillBags(Weapon? weapon)
    {
        _lightAttackAnimKeyBag = Bag(weapon?.LightAttackAnimationKeys);
        _heavyAttackAnimKeyBag = Bag(weapon?.HeavyAttackAnimationKeys);
    }

    private static MagicBag<string>? Bag(IReadOnlyList<string>? keys) => keys is { Count: > 0 } ? new MagicBag<string>(keys) : null;
}
