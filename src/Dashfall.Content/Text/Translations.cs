using Dashfall.Engine.Storage;
using Dashfall.Text;

namespace Dashfall.Content.Text;

/// <summary>The game's languages and the texts of each.</summary>
public static class Translations
{
    /// <summary>The codes the command line and the save name the languages by, in the order settings steps through them.</summary>
    public static readonly IReadOnlyList<string> Codes = [ChineseTexts.Code, EnglishTexts.Code];

    public static IReadOnlyList<TextTable> Tables() => [ChineseTexts.Table(), EnglishTexts.Table()];

    /// <summary>The game's texts over <paramref name="store"/>; <paramref name="forRun"/> overrides the saved choice for this run only.</summary>
    public static Texts Create(KeyValueStore? store = null, Language? forRun = null) => new(Tables(), store, forRun);

    /// <summary>The language a code names ("zh", "en"), or null.</summary>
    public static Language? ByCode(string code) => code switch
    {
        ChineseTexts.Code => Language.Chinese,
        EnglishTexts.Code => Language.English,
        _ => null,
    };
}
