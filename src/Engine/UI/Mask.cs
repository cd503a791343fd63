namespace Engine.UI;

/// <summary>Clips the children to this element's rectangle (its bounds on screen): they are drawn and hit
/// only inside it. A scroll view's viewport carries one.</summary>
public sealed class Mask : Behaviour
{
}
