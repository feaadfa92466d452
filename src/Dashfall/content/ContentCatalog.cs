using Dashfall.Engine.Scenes;
using Dashfall.Enemies;

namespace Dashfall.Content;

/// <summary>
/// The authored entries that data files may refer to by identifier: templates, skins, weapons,
/// environments and enemy themes. The composition root fills it as it builds the content.
/// </summary>
public sealed class ContentCatalog
{
    public Dictionary<string, Template> templates { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Skin> skins { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Weapon> weapons { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, LevelEnvironment> environments { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, EnemyTheme> enemyThemes { get; } = new(StringComparer.Ordinal);

    /// <summary>A catalog holding the content that needs no scene: the environment presets.</summary>
    public static ContentCatalog WithBuiltIns()
    {
        var c = new ContentCatalog();
        foreach (var e in LevelEnvironments.All) c.environments[e.name] = e;
        return c;
    }

    public void Add(Template template) => templates[template.Name] = template;
    public void Add(Skin skin) => skins[skin.skinID] = skin;
    public void Add(Weapon weapon) => weapons[weapon.weaponID] = weapon;
    public void Add(LevelEnvironment environment) => environments[environment.name] = environment;
    public void Add(EnemyTheme theme) => enemyThemes[theme.name] = theme;
}
