using Dashfall.Engine.Scenes;
using Dashfall.Presentation;

namespace Dashfall.Progress;

/// <summary>
/// The character looks: which are available (from the start or once a level is completed), the one worn
/// and remembered across launches, and how many the skins screen has not shown yet.
/// </summary>
public sealed class SkinManager : Component, ISkinManager
{
    /// <summary>The test overrides in force (the all-off default outside test mode), set by the composition root.</summary>
    /// <summary>When set, worn instead of the stored skin.</summary>
    public Skin? FixedSkin;
    public IProgressOptions? OptionsManager;
    public ILevelNumber? LevelManager;
    public Persistence Persistence = null!;
    /// <summary>Takes the worn skin's battle cries.</summary>
    public AudioManager? AudioManager;
    /// <summary>Dressed on every selection; none in tools and rule tests.</summary>
    public IWearer? Player;
    /// <summary>Worn when nothing usable is stored, and always while skins are disabled.</summary>
    public Skin DefaultSkin = null!;
    public List<Skin> SkinList = new();

    private Skin? _currentSkin;

    public Skin? CurrentSkin => _currentSkin;
    public IReadOnlyList<Skin> Skins => SkinList;

    private int LevelNo => LevelManager?.LevelNo ?? 1;

    public IReadOnlyList<bool> SkinAvailabilityIndex
    {
        get
        {
            var list = new bool[SkinList.Count];
            for (int i = 0; i < list.Length; i++) list[i] = IsAvailable(SkinList[i], LevelNo);
            return list;
        }
    }

    public int UnlockedSkinCount
    {
        get
        {
            int n = 0, level = LevelNo;
            foreach (var s in SkinList) if (IsAvailable(s, level)) n++;
            return n;
        }
    }

    /// <summary>A skin for level <c>unlockIntTarget</c> arrives once that level is completed, that is from the next one.</summary>
    public static bool IsAvailable(Skin skin, int levelNo) =>
        skin.UnlockMethod == UnlockMethod.ByDefault || skin.UnlockIntTarget < levelNo;

    // Never negative: a level set back on the admin screen must not show a badge of minus one.
    public int UnseenSkinCount => Math.Max(0, UnlockedSkinCount - Persistence.GetInt(KeyForInt.AlreadySeenSkinCount));

    public void MarkSkinsSeen() => Persistence.SetInt(KeyForInt.AlreadySeenSkinCount, UnlockedSkinCount);

    /// <summary>Chooses the skin at start; the stored one is worn whether or not it is available now.</summary>
    public void UpdateSkinState()
    {
        Skin skin;
        if (FixedSkin != null) skin = FixedSkin;
        else if (OptionsManager?.DisableSkins ?? false) skin = DefaultSkin;
        else skin = StoredSkin() ?? DefaultSkin;
        SelectSkin(skin);
    }

    private Skin? StoredSkin()
    {
        string stored = Persistence.GetString(KeyForString.SkinID);
        if (string.IsNullOrEmpty(stored)) return null;
        foreach (var s in SkinList) if (s.SkinID == stored) return s;
        return null;
    }

    public void SelectSkin(Skin skin)
    {
        _currentSkin = skin;
        Player?.UpdateSkin(skin);
        AudioManager?.SetBattlecryClips(skin.AudioSet.BattlecryClips);
        Persistence.SetString(KeyForString.SkinID, skin.SkinID);
    }
}
