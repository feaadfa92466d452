/*
 * Prints how many transforms, mesh renderers and distinct material names one instance of each
 * listed theme template holds. The instances share one scene, but a count starts from the
 * instance's own root, so earlier ones don't add to it.
 */
namespace Dashfall.Bench;
public static class CountModels
{
    public static void Run()
    {
        var scene = new Dashfall.Engine.Scenes.Scene();
        var th = Dashfall.Content.EnemyTemplates.DefaultTheme;
        foreach (var (n, t) in new[] { ("ninja", th.NinjaModelTemplate), ("samurai", th.SamuraiModelTemplate), ("leader", th.SamuraiLeaderModelTemplate), ("grunt", th.SamuraiGruntModelTemplate), ("geisha", th.GeishaModelTemplate), ("sensei", th.SenseiModelTemplate), ("man", th.VillageManModelTemplate), ("woman", th.VillageWomanModelTemplate) })
        {
            var o = t!.Instantiate(scene, null);
            int objs = 0; var st = new Stack<Dashfall.Engine.Scenes.Transform>(); st.Push(o.Transform);
            while (st.Count > 0) { var x = st.Pop(); objs++; for (int i = 0; i < x.ChildCount; i++) st.Push(x.GetChild(i)); }
            var rs = o.GetComponentsInChildren<Dashfall.Engine.Rendering.MeshRenderer>(true);
            // Materials are told apart by name: two with the same name count once, and renderers
            // without a material together add one null entry.
            var mats = rs.Select(r => r.SharedMaterial?.Name).Distinct().Count();
            Console.WriteLine($"{n}: objects {objs}, meshes {rs.Count}, materials {mats}");
        }
    }
}
