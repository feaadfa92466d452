using Dashfall.Engine.Timing;

namespace Dashfall.Engine.Tweens;

/// <summary>Which clock drives a tween.</summary>
public enum TweenUpdateMode { Frame, PhysicsStep, RealTime }

// PLACEHOLDER: the tween module replaces this file.
public sealed class TweenManager
{
    public TweenManager(Clock clock) { }
    public void Update(TweenUpdateMode mode, float deltaTime) { }
}
