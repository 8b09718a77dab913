/*
 * Fixes ReactiveValue to int, starting at 0 unless told otherwise.
 */
namespace Kirvane.Game.Persistence.Reactive;

public sealed class ReactiveInt(int initValue = 0) : ReactiveValue<int>(initValue);
