namespace Dashfall.Engine.Scenes;

/// <summary>
/// Layer names to indices (0–31). Layers are registered by the composition root; the collision matrix
/// and ray-cast masks are expressed with them.
/// </summary>
public sealed class LayerRegistry
{
    private readonly string?[] _names = new string?[32];

    public LayerRegistry()
    {
        _names[0] = "Default";
    }

    public int Define(string name)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = 0; i < 32; i++)
            if (_names[i] == null) { _names[i] = name; return i; }
        throw new InvalidOperationException("All 32 layers are in use.");
    }

    public void Define(int index, string name) => _names[index] = name;

    /// <summary>Index of a named layer, −1 when unknown.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

    /// <summary>Bit mask of the named layers; unknown names contribute nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) mask |= 1 << l; }
        return mask;
    }
}
