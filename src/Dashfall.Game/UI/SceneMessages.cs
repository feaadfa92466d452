using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Presentation;

namespace Dashfall.UI;

/// <summary>
/// Floating messages over the board (a coin multiplier, a bonus): each is a fresh label above a world point
/// that rises, fades and removes itself after a second of game time.
/// </summary>
public sealed class SceneMessages : Component, ISceneMessages
{
    /// <summary>Gold, the coin colour: the messages mostly tell of coins.</summary>
    public static readonly Color DefaultColor = new(1f, 0.776f, 0.161f, 1f);

    /// <summary>A label carrying a <see cref="SceneMessage"/>.</summary>
    public Template SceneMessageTemplate = null!;
    /// <summary>Where the labels live; the scene root when unset, so clearing a board does not cut one short.</summary>
    public Transform? Holder;

    public SceneMessage Show(string text, Vector3 worldPosition) => Show(text, worldPosition, DefaultColor);

    void ISceneMessages.ShowAt(string text, Vector3 worldPosition) => Show(text, worldPosition);

    public SceneMessage Show(string text, Vector3 worldPosition, Color color)
    {
        var o = SceneMessageTemplate.Instantiate(Scene, Holder);
        var message = o.GetComponent<SceneMessage>()
            ?? throw new InvalidOperationException($"{SceneMessageTemplate} has no {nameof(SceneMessage)}.");
        message.MessageText.Color = color;
        message.ShowMessage(text, worldPosition);
        return message;
    }
}

/// <summary>One floating label: it fades out while rising a little more than a unit and a random part of one.</summary>
public sealed class SceneMessage : Component
{
    public const float LifeSeconds = 1f;
    public const float Rise = 1.25f;

    public TextLabel3D MessageText = null!;

    private Action? _destroySelf;
    private float _opacity = 1f, _textAlpha = 1f, _outlineAlpha = 1f;

    /// <summary>The label's opacity; the outline fades with the text, else a dark ghost would linger.</summary>
    public float Opacity
    {
        get => _opacity;
        set
        {
            _opacity = value;
            MessageText.Color = MessageText.Color.WithAlpha(_textAlpha * value);
            MessageText.OutlineColor = MessageText.OutlineColor.WithAlpha(_outlineAlpha * value);
        }
    }

    public void ShowMessage(string message, Vector3 position)
    {
        Transform.Position = position;
        MessageText.Text = message;
        _textAlpha = MessageText.Color.A;
        _outlineAlpha = MessageText.OutlineColor.A;
        Opacity = 1f;
        Scene.Tweens.To(this, static m => m.Opacity, static (m, a) => m.Opacity = a, 0f, LifeSeconds).SetTarget(this);
        float r = Scene.Random.Value;
        Transform.TweenPositionY(position.Y + Rise + r, LifeSeconds);
        Schedule(LifeSeconds, _destroySelf ??= () => SceneObject.Destroy());
    }
}
