using Dashfall.Content.Level;
using Dashfall.Content.Player;
using Dashfall.Content.Presentation;
using Dashfall.Enemies;
using Dashfall.Engine.Scenes;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Content;

/// <summary>
/// The authored entries that data files may refer to by identifier: templates, skins, weapons,
/// environments and enemy themes. The composition root fills it as it builds the content.
/// </summary>
public sealed class ContentCatalog
{
    public Dictionary<string, Template> Templates { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Skin> Skins { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Weapon> Weapons { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, LevelEnvironment> Environments { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, EnemyTheme> EnemyThemes { get; } = new(StringComparer.Ordinal);

    /// <summary>A catalog holding the content that needs no scene: the environment presets, the weapons and the skins.</summary>
    public static ContentCatalog WithBuiltIns()
    {
        var c = new ContentCatalog();
        foreach (var e in LevelEnvironments.All) c.Environments[e.Name] = e;
        Armoury.AddTo(c);
        AccessorySets.AddTo(c);
        return c;
    }

    public void Add(Template template) => Templates[template.Name] = template;
    public void Add(Skin skin) => Skins[skin.SkinID] = skin;
    public void Add(Weapon weapon) => Weapons[weapon.WeaponID] = weapon;
    public void Add(LevelEnvironment environment) => Environments[environment.Name] = environment;
    public void Add(EnemyTheme theme) => EnemyThemes[theme.Name] = theme;
}
