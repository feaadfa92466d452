namespace Dashfall.Engine.Audio;

/// <summary>
/// A node of the mixer tree. Its level is in decibels; what a source routed here hears is the product of
/// the linear levels of this group and every group above it.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _authoredDb;
    internal float? _overrideDb;

    public string Name { get; }
    public AudioMixer Mixer { get; }
    public AudioMixerGroup? Parent { get; }

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, float volumeDb)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        _authoredDb = AudioMixer.ClampDb(volumeDb);
    }

    /// <summary>The group's own level, as built. An exposed parameter set with <see cref="AudioMixer.SetFloat"/> overrides it.</summary>
    public float VolumeDb
    {
        get => _authoredDb;
        set
        {
            if (float.IsNaN(value)) return;
            _authoredDb = AudioMixer.ClampDb(value);
            Mixer.RaiseChanged();
        }
    }

    /// <summary>The level in force: the override when one is set, else the authored level.</summary>
    public float CurrentDb => _overrideDb ?? _authoredDb;

    /// <summary>Linear gain of this group and all its ancestors.</summary>
    public float LinearVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g != null; g = g.Parent) v *= AudioMixer.DbToLinear(g.CurrentDb);
            return v;
        }
    }

    public override string ToString() => $"{Name} ({CurrentDb:0.#} dB)";
}

/// <summary>
/// The output mixer: a tree of groups under <see cref="Master"/> and named parameters exposed on group
/// levels. The default mixer exposes "MasterVol" on the master group at 0 dB.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this level a group is silent (linear gain exactly 0).</summary>
    public const float SilentDb = -80f;
    /// <summary>Boost ceiling; anything above is clamped so a bad value cannot blow the output up.</summary>
    public const float MaxDb = 20f;
    public const string MasterVolumeParameter = "MasterVol";

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Raised after any level changes, so playing voices can follow at once.</summary>
    public event Action? Changed;

    public AudioMixer(string name = "Mixer", bool exposeMasterVolume = true)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null, 0f);
        _groups.Add(Master);
        if (exposeMasterVolume) ExposeParameter(MasterVolumeParameter, Master);
    }

    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null, float volumeDb = 0f)
    {
        if (parent != null && parent.Mixer != this) throw new ArgumentException("parent group belongs to another mixer", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent ?? Master, volumeDb);
        _groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups) if (g.Name == name) return g;
        return null;
    }

    /// <summary>Makes the level of <paramref name="group"/> settable by name.</summary>
    public void ExposeParameter(string name, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("group belongs to another mixer", nameof(group));
        _exposed[name] = group;
    }

    public bool HasParameter(string name) => _exposed.ContainsKey(name);

    /// <summary>Overrides an exposed level, in decibels, clamped to [−80, 20]. False (and no change) for an unknown name or NaN.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (float.IsNaN(decibels) || !_exposed.TryGetValue(name, out var g)) return false;
        g._overrideDb = ClampDb(decibels);
        RaiseChanged();
        return true;
    }

    /// <summary>The level in force for an exposed parameter (override or authored level).</summary>
    public bool GetFloat(string name, out float decibels)
    {
        if (_exposed.TryGetValue(name, out var g)) { decibels = g.CurrentDb; return true; }
        decibels = 0f;
        return false;
    }

    /// <summary>Drops the override so the group returns to its own level.</summary>
    public bool ClearFloat(string name)
    {
        if (!_exposed.TryGetValue(name, out var g)) return false;
        if (g._overrideDb == null) return true;
        g._overrideDb = null;
        RaiseChanged();
        return true;
    }

    internal void RaiseChanged() => Changed?.Invoke();

    public static float ClampDb(float decibels) => Math.Clamp(decibels, SilentDb, MaxDb);

    /// <summary>10^(dB/20), with −80 dB and below exactly silent.</summary>
    public static float DbToLinear(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= SilentDb) return 0f;
        return MathF.Pow(10f, MathF.Min(decibels, MaxDb) / 20f);
    }

    /// <summary>20·log10(linear), with silence (0 or less) at −80 dB.</summary>
    public static float LinearToDb(float linear)
    {
        if (!(linear > 0f)) return SilentDb;
        return ClampDb(20f * MathF.Log10(linear));
    }
}
