using Dashfall.Engine.Scenes;

namespace Dashfall.Level;

// Scene coins outlive their boards the way enemies do: those still lying untouched when a board is cleared
// wait, spinning, in a passage, and lie on the next board instead of new ones. Making, placing in the
// physics world and destroying a board's worth of coins was a good part of a level change.
public sealed partial class SectorManager
{
    private readonly List<Coin> _boardCoins = new();
    private readonly Stack<Coin> _passingCoins = new();
    private SceneObject? _coinPassage;

    private void PassUntouchedCoins()
    {
        foreach (var coin in _boardCoins)
        {
            if (!coin.IsUntouched) continue;
            _coinPassage ??= Scene.CreateObject("Coins Passing", Transform);
            coin.Transform.SetParent(_coinPassage.Transform, false);
            _passingCoins.Push(coin);
        }
        _boardCoins.Clear();
    }

    private Coin? TakePassingCoin()
    {
        while (_passingCoins.Count > 0)
        {
            var coin = _passingCoins.Pop();
            if (coin.IsAlive && !coin.SceneObject.IsDestroying) return coin;
        }
        return null;
    }

    // Those the new board did not take go now.
    private void DropPassingCoins()
    {
        while (_passingCoins.Count > 0)
        {
            var coin = _passingCoins.Pop();
            if (!coin.IsAlive) continue;
            coin.SceneObject.SetActive(false);
            coin.Transform.SetParent(null, false);
            coin.SceneObject.Destroy();
        }
    }
}
