using System.Runtime.CompilerServices;
using Kirvane.Engine.Tweens;

namespace Kirvane.Engine.Async;

/// <summary>Lets async code await tweens: <c>await sequence;</c> resumes once it completes or dies.</summary>
public static class TweenAwaiting
{
    public static ValueTaskAwaiter GetAwaiter(this TweenHandle tween) => Await.Tween(tween).GetAwaiter();

    public static ValueTaskAwaiter GetAwaiter(this SequenceHandle sequence) => Await.Tween(sequence).GetAwaiter();

    /// <summary>Waits for the tween with a cancellation token.</summary>
    public static ValueTask WaitAsync(this TweenHandle tween, CancellationToken token) => Await.Tween(tween, token);
}
