using Dashfall.Engine.Scenes;

namespace Dashfall.Presentation;

/// <summary>The one naming rule the game's recolouring relies on; models keep it by how they name their parts.</summary>
public static class ModelMarkers
{
    /// <summary>Object names containing this keep their own material when the game recolours a model.</summary>
    public const string NoEdit = "NOEDIT";

    public static bool IsRecolourable(SceneObject o) => !o.Name.Contains(NoEdit, StringComparison.Ordinal);
}
