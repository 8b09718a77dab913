namespace Kirvane.Engine.Tweens;

/// <summary>A delayed call, and the callbacks placed in sequences: a tween of no length whose completion is the call.</summary>
internal sealed class CallbackTween : Tween
{
    protected override void OnStartup()
    {
    }

    protected override void Apply(float progress, int loop)
    {
    }

    internal override void ReturnToPool() => TweenPool<CallbackTween>.Return(this);
}
