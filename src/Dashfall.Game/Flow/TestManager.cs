using Dashfall.Engine.Scenes;
using Dashfall.Progress;

namespace Dashfall.Flow;

/// <summary>
/// Holds the scene's test configuration and the admin screen's level jump (loaded from storage when
/// created). The switches reach the game through the composition root, which writes them into the settings
/// the components obey; only the level jump is read from here (<see cref="ILevelJump"/>), because the admin
/// screen changes it.
/// </summary>
public sealed class TestManager : Component, ILevelJump
{
    public TestConfiguration TestConfiguration = TestConfiguration.Default;
    public Persistence Persistence = null!;

    public bool LoadSpecificLevel;
    public int SpecificLevel;
    public bool KeepLoadingSpecificLevel;

    public bool IsInTestMode => TestConfiguration.IsInTestMode;
    public TestConfiguration Overrides => TestConfiguration.InForce;

    bool ILevelJump.LoadSpecificLevel => IsInTestMode && LoadSpecificLevel;
    int ILevelJump.SpecificLevel => SpecificLevel;
    bool ILevelJump.KeepLoadingSpecificLevel => IsInTestMode && KeepLoadingSpecificLevel;

    protected override void Awake()
    {
        if (!Scene.ClaimSingleInstance(this))
        {
            // A duplicate must not write the coin override or load admin values on its way out.
            SceneObject.Destroy();
            return;
        }

        if (!IsInTestMode)
        {
            // Deactivated, yet still referenced: it keeps answering for the level manager.
            SceneObject.SetActive(false);
            return;
        }
        if (Overrides.OverrideCoinCount) Persistence.SetInt(KeyForInt.CoinCount, Overrides.OverriddenCoinCount);
        LoadSpecificLevel = Persistence.GetBool(KeyForBool.LoadSpecificLevel);
        KeepLoadingSpecificLevel = Persistence.GetBool(KeyForBool.KeepLoadingSpecificLevel);
        SpecificLevel = Persistence.GetInt(KeyForInt.SpecificLevel);
    }

    protected override void OnDestroy() => Scene.ReleaseSingleInstance(this);
}
