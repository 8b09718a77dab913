/*
 * Fixes ReactiveValue to float, starting at 0 unless told otherwise.
 */
namespace Kirvane.Game.Persistence.Reactive;

public sealed class ReactiveFloat(float initValue = 0f) : ReactiveValue<float>(initValue);
