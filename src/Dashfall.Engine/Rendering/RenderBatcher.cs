using System.Numerics;

namespace Dashfall.Engine.Rendering;

public enum BatchBlend : byte { Opaque, Alpha, Additive }

/// <summary>
/// What must be equal for two things to share one instanced draw. Colour is not part of it: each instance
/// carries its own, so renderers whose materials differ only in colour share a draw.
/// </summary>
public readonly record struct BatchKey(int MeshId, MaterialShader Shader, string? Texture, Color Emission, BatchBlend Blend, bool Billboard);

/// <summary>One instance of a batch: its world matrix (row-vector convention) and colour.</summary>
public struct RenderInstance
{
    public Matrix4x4 World;
    public Color Color;
}

/// <summary>Instances drawn with one call.</summary>
public sealed class RenderBatch
{
    internal RenderInstance[] _instances = new RenderInstance[16];
    internal float[] _depths = new float[16];

    public BatchKey Key { get; internal set; }
    public Mesh Mesh { get; internal set; } = null!;
    public int Count { get; internal set; }
    /// <summary>Distance along the camera's forward of the farthest instance (transparent batches draw far first).</summary>
    public float Farthest { get; internal set; }
    public bool IsTransparent => Key.Blend != BatchBlend.Opaque;
    public ReadOnlySpan<RenderInstance> Instances => new(_instances, 0, Count);

    internal void Add(in Matrix4x4 world, Color color, float depth)
    {
        if (Count == _instances.Length)
        {
            Array.Resize(ref _instances, Count * 2);
            Array.Resize(ref _depths, Count * 2);
        }
        _instances[Count].World = world;
        _instances[Count].Color = color;
        _depths[Count] = depth;
        if (Count == 0 || depth > Farthest) Farthest = depth;
        Count++;
    }
}

/// <summary>
/// Turns what a camera sees into instanced batches: opaque ones first (grouped by shader, texture and mesh),
/// then transparent ones far to near with their instances sorted far to near. Pure data, so the grouping is
/// testable without a window. Reuses its batches and arrays: steady frames allocate nothing.
/// </summary>
public sealed class RenderBatcher
{
    /// <summary>Texture key the host maps to its soft round particle dot.</summary>
    public const string SoftDotTexture = "builtin:soft-dot";

    private readonly Dictionary<BatchKey, RenderBatch> _byKey = new();
    private readonly List<RenderBatch> _pool = new();
    private readonly List<RenderBatch> _batches = new();
    private int _used;
    private Vector3 _eye, _forward;

    public IReadOnlyList<RenderBatch> Batches => _batches;
    public int InstanceCount { get; private set; }

    /// <summary>Starts a new set of batches seen from a camera at <paramref name="eye"/> looking along <paramref name="forward"/>.</summary>
    public void Begin(Vector3 eye, Vector3 forward)
    {
        _byKey.Clear();
        _batches.Clear();
        _used = 0;
        InstanceCount = 0;
        _eye = eye;
        _forward = forward;
    }

    public void Add(Mesh mesh, in BatchKey key, in Matrix4x4 world, Color color)
    {
        if (!_byKey.TryGetValue(key, out var batch))
        {
            if (_used == _pool.Count) _pool.Add(new RenderBatch());
            batch = _pool[_used++];
            batch.Key = key;
            batch.Mesh = mesh;
            batch.Count = 0;
            batch.Farthest = 0f;
            _byKey.Add(key, batch);
            _batches.Add(batch);
        }
        var pos = new Vector3(world.M41, world.M42, world.M43);
        batch.Add(world, color, Vector3.Dot(pos - _eye, _forward));
        InstanceCount++;
    }

    /// <summary>Adds a mesh renderer with its shared material (nothing when the mesh or material is missing).</summary>
    public void Add(MeshRenderer r)
    {
        var mesh = r.Mesh;
        var mat = r.SharedMaterial;
        if (mesh == null || mat == null) return;
        var key = new BatchKey(mesh.Id, mat.Shader, mat.Texture, mat.Emission,
            mat.Shader == MaterialShader.Transparent ? BatchBlend.Alpha : BatchBlend.Opaque, false);
        Add(mesh, key, r.Transform.LocalToWorldMatrix, mat.Color);
    }

    public void Add(ImageRenderer r)
    {
        var quad = Mesh.Get(PrimitiveMesh.Quad);
        var key = new BatchKey(quad.Id, r.Lit ? MaterialShader.Lit : MaterialShader.Unlit, r.Sprite, Color.Black,
            r.Blend == ImageBlend.Additive ? BatchBlend.Additive : BatchBlend.Alpha, r.Billboard);
        var size = new Vector3(r.Size, 1f);
        Matrix4x4 world;
        if (r.Billboard) world = Matrix4x4.CreateScale(size * r.Transform.LossyScale) * Matrix4x4.CreateTranslation(r.Transform.Position);
        else world = Matrix4x4.CreateScale(size) * r.Transform.LocalToWorldMatrix;
        Add(quad, key, world, r.Color);
    }

    public void Add(ParticleSystem ps)
    {
        var quad = Mesh.Get(PrimitiveMesh.Quad);
        var key = new BatchKey(quad.Id, MaterialShader.Unlit, ps.Texture ?? SoftDotTexture, Color.Black,
            ps.Blend == ImageBlend.Additive ? BatchBlend.Additive : BatchBlend.Alpha, true);
        var parts = ps.Particles;
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float s = ps.SizeOf(p);
            var world = new Matrix4x4(s, 0, 0, 0, 0, s, 0, 0, 0, 0, s, 0, pos.X, pos.Y, pos.Z, 1);
            Add(quad, key, world, ps.ColorOf(p));
        }
    }

    /// <summary>Gathers every mesh, image and particle system of <paramref name="world"/> that
    /// <paramref name="camera"/> sees, then orders the batches.</summary>
    public void Collect(RenderWorld world, Camera camera)
    {
        Begin(camera.Transform.Position, camera.Transform.Forward);
        var frustum = camera.Frustum;
        var meshes = world.MeshRenderers;
        for (int i = 0; i < meshes.Count; i++)
            if (RenderWorld.IsVisibleTo(meshes[i], camera, frustum)) Add(meshes[i]);
        var images = world.ImageRenderers;
        for (int i = 0; i < images.Count; i++)
            if (RenderWorld.IsVisibleTo(images[i], camera, frustum)) Add(images[i]);
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i].ParticleCount > 0 && RenderWorld.IsVisibleTo(systems[i], camera, frustum)) Add(systems[i]);
        Finish();
    }

    private static int Order(RenderBatch a, RenderBatch b)
    {
        bool ta = a.IsTransparent, tb = b.IsTransparent;
        if (ta != tb) return ta ? 1 : -1;
        if (ta) return b.Farthest.CompareTo(a.Farthest);
        int c = (int)a.Key.Shader - (int)b.Key.Shader;
        if (c != 0) return c;
        c = string.CompareOrdinal(a.Key.Texture, b.Key.Texture);
        if (c != 0) return c;
        return a.Key.MeshId.CompareTo(b.Key.MeshId);
    }

    /// <summary>Orders batches for drawing and sorts transparent instances far to near.</summary>
    public void Finish()
    {
        // PERF: insertion sort for the handful of batches; a quicksort over the parallel depth and instance
        // arrays for transparent ones. Both run every frame and need no comparer objects.
        for (int i = 1; i < _batches.Count; i++)
        {
            var b = _batches[i];
            int j = i - 1;
            while (j >= 0 && Order(_batches[j], b) > 0) { _batches[j + 1] = _batches[j]; j--; }
            _batches[j + 1] = b;
        }
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.IsTransparent && b.Count > 1) SortFarFirst(b._depths, b._instances, 0, b.Count - 1);
        }
    }

    private static void SortFarFirst(float[] d, RenderInstance[] items, int lo, int hi)
    {
        while (hi - lo > 16)
        {
            float pivot = d[(lo + hi) >> 1];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (d[i] > pivot) i++;
                while (d[j] < pivot) j--;
                if (i <= j)
                {
                    (d[i], d[j]) = (d[j], d[i]);
                    (items[i], items[j]) = (items[j], items[i]);
                    i++; j--;
                }
            }
            // Recurse into the smaller side, loop on the larger: stack depth stays logarithmic.
            if (j - lo < hi - i) { SortFarFirst(d, items, lo, j); lo = i; }
            else { SortFarFirst(d, items, i, hi); hi = j; }
        }
        for (int i = lo + 1; i <= hi; i++)
        {
            float key = d[i];
            var item = items[i];
            int j = i - 1;
            while (j >= lo && d[j] < key) { d[j + 1] = d[j]; items[j + 1] = items[j]; j--; }
            d[j + 1] = key;
            items[j + 1] = item;
        }
    }
}
