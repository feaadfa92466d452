using System.Numerics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;

namespace Dashfall.Enemies;

// Enemy models outlive their boards: a level change makes thousands of model parts, so the models of the
// enemies that go with a board wait for the enemies of the next one. Those of the board being cleared step
// off it still switched on, into a passage the next board's enemies take them from: switching a hundred
// models off and on again was most of a change. Whatever the new board leaves there goes to the shelf, off.
// Untouched enemies of the cleared board (asleep, never hit) go through whole, body and model, and stand
// on the next board as its new enemies; the rest of a board goes with it.
public sealed partial class EnemyManager
{
    /// <summary>Spare models kept per template at most; the rest go with their enemies.</summary>
    public int MaxSpareModelsPerTemplate = 160;

    private readonly Dictionary<Template, Stack<SceneObject>> _spareModels = new(), _passingModels = new();
    private readonly Dictionary<Template, Stack<Enemy>> _passingEnemies = new();
    private readonly Dictionary<SceneObject, ModelRecord> _modelRecords = new();

    // What an enemy reads off its model, found once per model rather than once per wearer.
    private sealed class ModelRecord(Template template)
    {
        public readonly Template Template = template;
        public Renderer[]? Renderers;
        public MeshRenderer[]? Recolourable;
    }
    private SceneObject? _modelShelf, _modelPassage;
    private bool _modelsPassing;
    // Every enemy made for the board, defeated ones included: their models are shelved when it is cleared.
    private readonly List<Enemy> _boardEnemies = new();

    /// <summary>
    /// The board is going: its enemies' models go to the shelf, or, when <paramref name="nextBoardFollows"/>,
    /// wait still on (with the untouched enemies themselves) for the next board, which is built at once.
    /// Call before the board is switched off, and <see cref="PutAwayPassingModels"/> once the next is built.
    /// </summary>
    public void ShelveModels(bool nextBoardFollows = false)
    {
        // Until the next board is built, models let go (also by enemies carried over into another look) pass on.
        _modelsPassing = nextBoardFollows;
        foreach (var enemy in _boardEnemies)
        {
            if (!enemy.IsAlive) continue;
            if (nextBoardFollows && EnemyTemplate != null && enemy.IsUntouched && _modelRecords.TryGetValue(enemy.CharacterModel!, out var record))
            {
                _modelPassage ??= MakeHolder("Enemy Models Passing", active: true);
                enemy.Transform.SetParent(_modelPassage.Transform, false);
                if (!_passingEnemies.TryGetValue(record.Template, out var stack)) _passingEnemies[record.Template] = stack = new Stack<Enemy>();
                stack.Push(enemy);
            }
            else enemy.GiveUpModel();
        }
        _boardEnemies.Clear();
    }

    internal bool IsModelOf(SceneObject model, Template template) =>
        _modelRecords.TryGetValue(model, out var record) && record.Template == template;

    // An untouched enemy of the cleared board, in the model the new one needs if one is waiting, else in
    // another (it changes into the right one, taken from the models passing on).
    private Enemy? TakePassingEnemy(EnemyArchetype archetype)
    {
        var template = ModelTemplateForModel(archetype.Model);
        if (template != null && _passingEnemies.TryGetValue(template, out var fitting) && Pop(fitting) is { } same) return same;
        foreach (var (_, stack) in _passingEnemies)
            if (Pop(stack) is { } other) return other;
        return null;

        static Enemy? Pop(Stack<Enemy> stack)
        {
            while (stack.Count > 0)
            {
                var enemy = stack.Pop();
                if (enemy.IsAlive && !enemy.SceneObject.IsDestroying) return enemy;
            }
            return null;
        }
    }

    /// <summary>The models and enemies the new board did not take: the enemies go, the models to the shelf, switched off.</summary>
    public void PutAwayPassingModels()
    {
        _modelsPassing = false;
        foreach (var (_, stack) in _passingEnemies)
        {
            while (stack.Count > 0)
            {
                var enemy = stack.Pop();
                if (!enemy.IsAlive) continue;
                enemy.GiveUpModel();
                enemy.SceneObject.SetActive(false);
                enemy.Transform.SetParent(null, false); // out of the passage now; gone at the frame's end
                enemy.SceneObject.Destroy();
            }
        }
        foreach (var (template, passing) in _passingModels)
        {
            if (passing.Count == 0) continue;
            if (!_spareModels.TryGetValue(template, out var spares)) _spareModels[template] = spares = new Stack<SceneObject>();
            _modelShelf ??= MakeHolder("Spare Enemy Models", active: false);
            while (passing.Count > 0)
            {
                var model = passing.Pop();
                if (!model.IsAlive || model.IsDestroying) { _modelRecords.Remove(model); continue; }
                model.Transform.SetParent(_modelShelf.Transform, false);
                spares.Push(model);
            }
        }
    }

    /// <summary>A model of the template under <paramref name="parent"/>: a spare one when there is one, else a new one.</summary>
    public SceneObject TakeModel(Template template, Transform parent)
    {
        var passed = TakeSpare(_passingModels, template);
        // Never switched off on its way, it still counts as seen where its last wearer stood.
        if (passed != null)
            foreach (var r in ModelRenderers(passed)) r.ForgetVisibility();
        var model = passed ?? TakeSpare(_spareModels, template);
        if (model != null)
        {
            model.Transform.SetParent(parent, false);
            model.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            return model;
        }
        var made = template.Instantiate(Scene, parent);
        _modelRecords[made] = new ModelRecord(template);
        return made;
    }

    private SceneObject? TakeSpare(Dictionary<Template, Stack<SceneObject>> from, Template template)
    {
        if (!from.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var model = stack.Pop();
            if (model.IsAlive && !model.IsDestroying) return model;
            _modelRecords.Remove(model);
        }
        return null;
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
        if (!_passingModels.TryGetValue(template, out var passing)) _passingModels[template] = passing = new Stack<SceneObject>();
        if (spares.Count + passing.Count >= MaxSpareModelsPerTemplate)
        {
            _modelRecords.Remove(model);
            return false;
        }
        model.Transform.KillTweensInTree();
        if (_modelsPassing)
        {
            _modelPassage ??= MakeHolder("Enemy Models Passing", active: true);
            model.Transform.SetParent(_modelPassage.Transform, false);
            passing.Push(model);
        }
        else
        {
            _modelShelf ??= MakeHolder("Spare Enemy Models", active: false);
            model.Transform.SetParent(_modelShelf.Transform, false);
            spares.Push(model);
        }
        return true;
    }

    // The manager itself is on its way out (the scene is being cleared): nothing is kept.
    private bool Going()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (!t.SceneObject.IsAlive || t.SceneObject.IsDestroying) return true;
        return false;
    }

    private SceneObject MakeHolder(string name, bool active)
    {
        var holder = Scene.CreateObject(name, Transform);
        holder.SetActive(active);
        return holder;
    }

}
