using Engine.UI;
using Tavrik.Events;
using Tavrik.Variables;

namespace Tavrik.DataBinding;

/// <summary>Passes the value exclusive-or <see cref="negate"/> on, then <see cref="onTrue"/> or <see cref="onFalse"/>.</summary>
public sealed class BoolObserver : DataObserver<BoolReference, BoolVariable, BoolEvent, bool>
{
    public bool negate;
    public UiEvent onTrue = new();
    public UiEvent onFalse = new();

    public override void OnDataModified(bool val)
    {
        bool e = val ^ negate;
        base.OnDataModified(e);
        if (e) onTrue.Invoke();
        else onFalse.Invoke();
    }
}

/// <summary>Passes the value plus <see cref="offset"/> on (a zero-based count shown from one).</summary>
public sealed class IntObserver : DataObserver<IntReference, IntVariable, IntEvent, int>
{
    public int offset;
    public override void OnDataModified(int val) => base.OnDataModified(val + offset);
}

public sealed class FloatObserver : DataObserver<FloatReference, FloatVariable, FloatEvent, float> { }

public sealed class StringObserver : DataObserver<StringReference, StringVariable, StringEvent, string> { }

public sealed class SpriteObserver : DataObserver<SpriteReference, SpriteVariable, SpriteEvent, Sprite?> { }
