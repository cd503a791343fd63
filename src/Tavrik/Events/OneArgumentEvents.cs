using Engine.UI;

namespace Tavrik.Events;

// Authored scene events carrying one value (an observer's output, an invoker's action).

public sealed class BoolEvent : UiEvent<bool> { }
public sealed class IntEvent : UiEvent<int> { }
public sealed class FloatEvent : UiEvent<float> { }
public sealed class StringEvent : UiEvent<string> { }
public sealed class SpriteEvent : UiEvent<Sprite?> { }
