namespace Tavrik.Events;

/// <summary>A row of the event debugging view: the raiser and the listeners it reached.</summary>
[Serializable]
public sealed class StackInfo
{
    public bool foldout;
    public string raiserName = "NULL";
    public List<string> listeners = [];
}
