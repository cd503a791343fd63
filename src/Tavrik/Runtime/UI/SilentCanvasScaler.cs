using Engine;

namespace Tavrik.Runtime.UI;

/// <summary>A canvas scaler that adds nothing: the engine's canvas already scales by height to the window, so
/// this only marks canvases that take the default scaling.</summary>
public sealed class SilentCanvasScaler : Behaviour { }
