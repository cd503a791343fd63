namespace Tavrik.ScriptGeneration;

/// <summary>Marks a type for the library's build-time code generation; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface, AllowMultiple = true)]
public sealed class AutoGenerateAttribute(string typeNameFormat, bool mergeFiles, params string[] typeNames) : Attribute
{
    public string[] typeNames = typeNames;
    public string typeNameFormat = typeNameFormat;
    public bool mergeFiles = mergeFiles;
}
