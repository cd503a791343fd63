using Engine;
using Engine.UI;

namespace Game.Screens;

/// <summary>The handle of a <see cref="ToggleController"/>: a drag that begins on it starts a switch.</summary>
public sealed class ToggleButton : Behaviour, IDragHandler
{
    public ToggleController? toggle;

    public bool DragsImmediately => false;

    protected override void Start() => toggle = Transform.Parent?.GameObject.GetComponent<ToggleController>();

    public void OnBeginDrag(PointerEvent e)
    {
        if (toggle is not null) toggle.switching = true;
    }

    public void OnDrag(PointerEvent e) { }
    public void OnEndDrag(PointerEvent e) { }
}
