namespace Kerbrunner.Engine.Services;

/// <summary>
/// The bridge to Android classes through which the game asks for the system's share sheet:
/// classes and objects by name, static fields, and method calls with loosely typed arguments.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>A class by its full name.</summary>
    BridgeObject GetClass(string className);

    /// <summary>A new object of a class, built with the given constructor arguments.</summary>
    BridgeObject NewObject(string className, params object?[] args);

    /// <summary>The value of a static field of a class.</summary>
    object? GetStatic(BridgeObject cls, string field);

    /// <summary>Calls a method on an object; its result, or null for a void method.</summary>
    object? Call(BridgeObject target, string method, params object?[] args);

    /// <summary>Calls a static method of a class; its result, or null for a void method.</summary>
    object? CallStatic(BridgeObject cls, string method, params object?[] args);
}
