using System.Numerics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;

namespace Dashfall.Enemies;

// Enemy models outlive their boards: a level change makes thousands of model parts, so the models of the
// enemies that go with a board wait, switched off, for the enemies of the next one.
public sealed partial class EnemyManager
{
    /// <summary>Spare models kept per template at most; the rest go with their enemies.</summary>
    public int MaxSpareModelsPerTemplate = 160;

    private readonly Dictionary<Template, Stack<SceneObject>> _spareModels = new();
    private readonly Dictionary<SceneObject, ModelRecord> _modelRecords = new();

    // What an enemy reads off its model, found once per model rather than once per wearer.
    private sealed class ModelRecord(Template template)
    {
        public readonly Template Template = template;
        public Renderer[]? Renderers;
        public MeshRenderer[]? Recolourable;
    }
    private SceneObject? _modelShelf;
    // Every enemy made for the board, defeated ones included: their models are shelved when it is cleared.
    private readonly List<Enemy> _boardEnemies = new();

    /// <summary>The board is going: its enemies' models wait for the next one, which is built before the old board is gone.</summary>
    public void ShelveModels()
    {
        foreach (var enemy in _boardEnemies)
            if (enemy.IsAlive) enemy.GiveUpModel();
        _boardEnemies.Clear();
    }

    /// <summary>A model of the template under <paramref name="parent"/>: a spare one when there is one, else a new one.</summary>
    public SceneObject TakeModel(Template template, Transform parent)
    {
        if (_spareModels.TryGetValue(template, out var spares))
        {
            while (spares.Count > 0)
            {
                var model = spares.Pop();
                if (!model.IsAlive || model.IsDestroying) { _modelRecords.Remove(model); continue; }
                model.Transform.SetParent(parent, false);
                model.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                return model;
            }
        }
        var made = template.Instantiate(Scene, parent);
        _modelRecords[made] = new ModelRecord(template);
        return made;
    }

    /// <summary>Every renderer of a model this manager made, in hierarchy order.</summary>
    public IReadOnlyList<Renderer> ModelRenderers(SceneObject model)
    {
        if (!_modelRecords.TryGetValue(model, out var record)) return model.GetComponentsInChildren<Renderer>(includeInactive: true);
        return record.Renderers ??= model.GetComponentsInChildren<Renderer>(includeInactive: true).ToArray();
    }

    /// <summary>The model's mesh renderers that take the enemy's colour (every one not marked NOEDIT).</summary>
    public IReadOnlyList<MeshRenderer> RecolourableRenderers(SceneObject model)
    {
        static MeshRenderer[] Find(IReadOnlyList<Renderer> all) =>
            all.OfType<MeshRenderer>().Where(r => Dashfall.Presentation.ModelMarkers.IsRecolourable(r.SceneObject)).ToArray();
        if (!_modelRecords.TryGetValue(model, out var record)) return Find(ModelRenderers(model));
        return record.Recolourable ??= Find(ModelRenderers(model));
    }

    /// <summary>Keeps the model of an enemy that goes for the next board; false when it goes with its enemy.</summary>
    public bool ReturnModel(SceneObject model)
    {
        if (!_modelRecords.TryGetValue(model, out var record)) return false;
        var template = record.Template;
        if (Going() || model.IsDestroying || !model.IsAlive)
        {
            _modelRecords.Remove(model);
            return false;
        }
        if (!_spareModels.TryGetValue(template, out var spares)) _spareModels[template] = spares = new Stack<SceneObject>();
        if (spares.Count >= MaxSpareModelsPerTemplate)
        {
            _modelRecords.Remove(model);
            return false;
        }
        _modelShelf ??= MakeShelf();
        model.Transform.KillTweensInTree();
        model.Transform.SetParent(_modelShelf.Transform, false);
        spares.Push(model);
        return true;
    }

    // The manager itself is on its way out (the scene is being cleared): nothing is kept.
    private bool Going()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (!t.SceneObject.IsAlive || t.SceneObject.IsDestroying) return true;
        return false;
    }

    private SceneObject MakeShelf()
    {
        var shelf = Scene.CreateObject("Spare Enemy Models", Transform);
        shelf.SetActive(false);
        return shelf;
    }

}
