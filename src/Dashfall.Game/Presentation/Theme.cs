using Dashfall.Engine;

namespace Dashfall.Presentation;

/// <summary>The level's four colours, copied by value to every listener.</summary>
public readonly record struct Theme(Color PositiveColor, Color PlayerColor, Color EnemyColor, Color BackgroundColor);

/// <summary>Hears the current theme on registration and every change after.</summary>
public interface IThemeUpdateListener
{
    void ThemeUpdated(Theme theme);
}
