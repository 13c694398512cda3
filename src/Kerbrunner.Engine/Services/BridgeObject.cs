namespace Kerbrunner.Engine.Services;

/// <summary>A class or an object on the far side of an <see cref="IAndroidBridge"/>.</summary>
public sealed class BridgeObject
{
    public BridgeObject(string className, bool isClass, object? state = null)
    {
        ClassName = className;
        IsClass = isClass;
        State = state;
    }

    public string ClassName { get; }

    /// <summary>True for a class handle (static fields and methods), false for an instance.</summary>
    public bool IsClass { get; }

    /// <summary>What the bridge keeps for the object (the fields of an intent on the desktop).</summary>
    public object? State { get; }

    public override string ToString() => IsClass ? $"class {ClassName}" : $"object {ClassName}";
}
