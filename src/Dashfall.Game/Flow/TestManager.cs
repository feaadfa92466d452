using Dashfall.Engine.Scenes;
using Dashfall.Progress;

namespace Dashfall.Flow;

/// <summary>
/// Holds the scene's test configuration and the admin screen's level jump (loaded from storage when
/// created). The switches themselves reach the game as <see cref="TestConfiguration.InForce"/>, handed
/// down by the composition root; only the level jump is read from here, because the admin screen changes it.
/// </summary>
public sealed class TestManager : Component
{
    public TestConfiguration TestConfiguration = TestConfiguration.Default;
    public Persistence Persistence = null!;

    public bool LoadSpecificLevel;
    public int SpecificLevel;
    public bool KeepLoadingSpecificLevel;

    public bool IsInTestMode => TestConfiguration.IsInTestMode;
    public TestConfiguration Overrides => TestConfiguration.InForce;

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
