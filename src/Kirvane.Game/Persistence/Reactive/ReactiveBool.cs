/*
 * Fixes ReactiveValue to bool, starting at false unless told otherwise.
 */
namespace Kirvane.Game.Persistence.Reactive;

public sealed class ReactiveBool(bool initValue = false) : ReactiveValue<bool>(initValue);
