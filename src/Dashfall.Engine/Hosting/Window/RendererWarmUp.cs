using Raylib_cs;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>
/// Compiles, on any thread and before the window stands, the code the renderer's first frame and its end would
/// otherwise compile on the game thread: its tables keyed or valued by the window library's structs are generic
/// instances the precompiled build cannot hold. Makes no native call and changes nothing shared.
/// </summary>
public static class RendererWarmUp
{
    public static void Run()
    {
        // Meshes, textures and render targets by their keys (every reference key shares one compiled instance).
        Exercise(new Dictionary<string, (Mesh mesh, int version)>(), "mesh", (default(Mesh), 1));
        Exercise(new Dictionary<string, Texture2D>(), "texture", default(Texture2D));
        Exercise(new Dictionary<string, RenderTexture2D>(), "target", default(RenderTexture2D));
        TextRenderer.WarmUpCode();
        _ = UiPainter.TextColors(default);
    }

    private static void Exercise<TValue>(Dictionary<string, TValue> table, string key, TValue value)
    {
        _ = table.TryGetValue(key, out _);
        table[key] = value;
        _ = table.Count;
        foreach (var k in table.Keys) _ = k;
        foreach (var v in table.Values) _ = v;
        table.Remove(key);
        table[key] = value;
        table.Clear();
    }
}
