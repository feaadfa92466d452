using System.Numerics;
using System.Text;
using System.Text.Json;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.UI;

/// <summary>
/// One element of the interface as scripts see it. <see cref="Path"/> names it uniquely: the names from its canvas
/// down to it, joined by "/", a name shared with earlier siblings followed by its place among them ("Face[2]");
/// <see cref="Name"/> is its own object name. <see cref="Rect"/> is x, y, width, height in window pixels from the top left.
/// </summary>
public readonly record struct UITreeEntry(string Path, string Name, string Kind, UIRect Rect, bool Visible, bool Interactable, string? Text);

/// <summary>
/// Lists what the interface shows, for scripts and tests that click by name: every active control (button,
/// toggle, input) with its label, and every graphic not inside one (text, image), in drawing order.
/// </summary>
public static class UITree
{
    public static List<UITreeEntry> Collect(Scene scene, Vector2 screenSize)
    {
        var list = new List<UITreeEntry>();
        var roots = scene.UI.RootCanvases();
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            int earlier = 0;
            for (int j = 0; j < i; j++)
                if (roots[j].SceneObject.Name == canvas.SceneObject.Name) earlier++;
            Visit(UILayout.RootNode(canvas, screenSize), Segment(canvas.SceneObject.Name, earlier), canvas.GetScaleFactor(screenSize), screenSize, list);
        }
        return list;
    }

    /// <summary>
    /// The one entry <paramref name="key"/> names: its path, or the end of its path after a "/" (its short name,
    /// or a parent and the name). Null when none or several match: a name shared by two elements finds neither.
    /// </summary>
    public static UITreeEntry? Find(IReadOnlyList<UITreeEntry> entries, string key)
    {
        UITreeEntry? found = null;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!Names(e.Path, key)) continue;
            if (found != null) return null;
            found = e;
        }
        return found;
    }

    private static bool Names(string path, string key) =>
        path == key || (path.Length > key.Length && path[path.Length - key.Length - 1] == '/' && path.EndsWith(key, StringComparison.Ordinal));

    private static string Segment(string name, int earlierNamesakes) =>
        earlierNamesakes == 0 ? name : $"{name}[{earlierNamesakes + 1}]";

    private static void Visit(in UINode node, string path, float scale, Vector2 screen, List<UITreeEntry> list)
    {
        var o = node.Object;
        bool visible = node.Alpha > 0.001f;
        var control = FirstEnabled<UISelectable>(o);
        if (control != null)
        {
            string kind = control switch { UIToggle => "toggle", UITextInput => "input", _ => "button" };
            string? text = control is UITextInput input ? input.Text : control is UIButton ? LabelOf(o) : null;
            list.Add(new UITreeEntry(path, o.Name, kind, Bounds(node, scale, screen), visible, control.IsInteractable() && node.BlocksRaycasts, text));
            // A control's own parts (face, label, check mark) are the control.
            return;
        }
        if (FirstEnabled<UIText>(o) is { } label && label.Text.Length > 0)
            list.Add(new UITreeEntry(path, o.Name, "text", Bounds(node, scale, screen), visible && label.Color.A > 0f, false, label.Text));
        else if (FirstEnabled<UIImage>(o) is { } image)
            list.Add(new UITreeEntry(path, o.Name, "image", Bounds(node, scale, screen), visible && image.Color.A > 0f, false, null));

        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy) continue;
            // Counted over every sibling, shown or not, so an element keeps its path when a namesake hides.
            int earlier = 0;
            for (int j = 0; j < i; j++)
                if (children[j].SceneObject.Name == child.Name) earlier++;
            Visit(UILayout.Child(node, child, visual: false), path + "/" + Segment(child.Name, earlier), scale, screen, list);
        }
    }

    private static T? FirstEnabled<T>(SceneObject o) where T : Component
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T c && c.Enabled) return c;
        return null;
    }

    private static string? LabelOf(SceneObject o)
    {
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy) continue;
            if (FirstEnabled<UIText>(child) is { Text.Length: > 0 } t) return t.Text;
            if (LabelOf(child) is string deeper) return deeper;
        }
        return null;
    }

    private static UIRect Bounds(in UINode n, float scale, Vector2 screen)
    {
        var m = n.ToCanvas * Matrix3x2.CreateScale(scale);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(n.RectMin + n.RectSize * new Vector2(i & 1, i >> 1), m);
            p.Y = screen.Y - p.Y;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public static string ToJson(IReadOnlyList<UITreeEntry> entries, Vector2 screenSize)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("screen");
            w.WriteNumberValue(screenSize.X);
            w.WriteNumberValue(screenSize.Y);
            w.WriteEndArray();
            w.WriteStartArray("elements");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("path", e.Path);
                w.WriteString("name", e.Name);
                w.WriteString("kind", e.Kind);
                w.WriteStartArray("rect");
                w.WriteNumberValue(Math.Round(e.Rect.X, 1));
                w.WriteNumberValue(Math.Round(e.Rect.Y, 1));
                w.WriteNumberValue(Math.Round(e.Rect.Width, 1));
                w.WriteNumberValue(Math.Round(e.Rect.Height, 1));
                w.WriteEndArray();
                w.WriteBoolean("visible", e.Visible);
                w.WriteBoolean("interactable", e.Interactable);
                if (e.Text != null) w.WriteString("text", e.Text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
