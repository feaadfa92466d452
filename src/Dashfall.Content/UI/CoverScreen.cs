using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.UI;

namespace Dashfall.Content.UI;

/// <summary>The cover's layout: one full-screen image, drawn above the play screen and below the revive screen.</summary>
public static class CoverScreen
{
    public const int SortingOrder = 10;

    public static Cover Build(Scene scene)
    {
        var canvas = UIBuild.Canvas(scene, "Cover Screen", SortingOrder);
        var group = UIBuild.Group(canvas.Transform, "Cover");
        var image = group.SceneObject.AddComponent<UIImage>(i =>
        {
            i.Color = Color.Black;
            i.RaycastTarget = false;
        });
        return canvas.SceneObject.AddComponent<Cover>(c =>
        {
            c.CanvasGroup = group;
            c.CoverImage = image;
        });
    }
}
