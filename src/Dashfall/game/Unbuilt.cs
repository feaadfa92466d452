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
    public static readonly IHomeUI Home = new NoHomeUI();
    public static readonly IWeaponProgressUI WeaponProgress = new NoWeaponProgressUI();

    private sealed class NoWeaponProgressUI : IWeaponProgressUI
    {
        public void Show(Weapon weapon, bool newUnlock, float unlockProgress) { }
        public void Hide() { }
    }

    private sealed class NoHomeUI : IHomeUI
    {
        public void Show() { }
        public void Hide() { }
        public void ShowCheckPointText() { }
    }
}
