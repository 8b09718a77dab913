/*
 * Closes ReactiveValue over bool, starting at false unless told otherwise.
 */
namespace Zendrik.SDK.Reactive;

public sealed class ReactiveBool(bool initValue = false) : ReactiveValue<bool>(initValue);
