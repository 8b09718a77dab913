/*
 * Closes ReactiveValue over float, starting at 0 unless told otherwise.
 */
namespace Zendrik.SDK.Reactive;

public sealed class ReactiveFloat(float initValue = 0f) : ReactiveValue<float>(initValue);
