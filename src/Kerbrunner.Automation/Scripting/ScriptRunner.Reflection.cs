/*
 * Lets a script reach components by name through reflection. Each entry point splits its
 * TYPE.MEMBER path, walks the live components and settles on the first whose type has that name;
 * if that one lacks the member, the line is an error and no later component is tried. Reading
 * reports a missing component to its caller, while setting and calling throw. Script text becomes
 * a typed value in ConvertArgument, whose format errors Run turns into errors naming the line.
 */
using System.Reflection;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Sequences;

namespace Kerbrunner.Automation.Scripting;

/// <summary>The script's way into components by name: <c>field</c>, <c>set</c> and <c>call</c> on the first live component of a type.</summary>
public sealed partial class ScriptRunner
{
    /// <summary>A component's public field or property, found by type name.</summary>
    public (bool Found, object? Value) ReadField(ScriptLine line, string path)
    {
        var (typeName, member) = TypeAndMember(line, path, "FIELD");
        foreach (var c in Host.Components.Live<Component>())
        {
            var type = c.GetType();
            // The simple name must match exactly, case included and without a namespace. A
            // component of a derived type is not found by its base type's name.
            if (type.Name != typeName)
            {
                continue;
            }

            // Fields are tried before properties. Static members count when the type itself
            // declares them; inherited statics are not returned with these flags.
            var field = type.GetField(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
            if (field is not null)
            {
                return (true, field.GetValue(field.IsStatic ? null : c));
            }

            var property = type.GetProperty(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
            if (property is not null)
            {
                return (true, property.GetValue(property.GetMethod!.IsStatic ? null : c));
            }

            throw Error(line, $"{MessageText.Escape(typeName)} has no public field '{MessageText.Escape(member)}'");
        }

        // Not an error here: field prints a note and expect.field records a failure.
        return (false, null);
    }

    /// <summary>
    /// Calls a public method of the first live component of a type, with no argument or one
    /// whole-number, number or text argument (a developer's way to reach a state no button leads
    /// to, for screenshots and checks).
    /// </summary>
    public void Call(ScriptLine line)
    {
        var (typeName, methodName) = TypeAndMember(line, line.Args[0], "METHOD");
        // Null means no argument was written; an empty quoted text is still an argument.
        var arg = line.Args.Count > 1 ? line.Args[1] : null;
        foreach (var c in Host.Components.Live<Component>())
        {
            if (c.GetType().Name != typeName || !c.IsLive)
            {
                continue;
            }

            foreach (var method in c.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                var parameters = method.GetParameters();
                // Overloads are told apart by parameter count alone. The first with the right
                // count is taken, and if its parameter type cannot be converted to, the line fails
                // without trying another.
                if (method.Name != methodName || parameters.Length != (arg is null ? 0 : 1))
                {
                    continue;
                }

                object?[] values = arg is null ? Array.Empty<object?>() : new[] { ConvertArgument(line, arg, parameters[0].ParameterType) };
                var result = method.Invoke(c, values);
                // Calling an iterator method runs none of its body, so the returned routine has to
                // be started on the component as a sequence.
                if (result is IEnumerator<Wait> routine)
                {
                    c.StartSequence(routine);
                }

                // One frame runs so that the next line sees what the call led to; set runs no
                // frame.
                Host.RunFrame();
                return;
            }

            throw Error(line, $"{MessageText.Escape(typeName)} has no public method {MessageText.Escape(methodName)} taking {(arg is null ? "no argument" : "one argument")}");
        }

        throw Error(line, $"no live component of type {MessageText.Escape(typeName)}");
    }

    /// <summary>Sets a public field or property of the first live component of a type (a number, a bool or a text).</summary>
    public void SetField(ScriptLine line)
    {
        var (typeName, member) = TypeAndMember(line, line.Args[0], "FIELD");
        foreach (var c in Host.Components.Live<Component>())
        {
            if (c.GetType().Name != typeName || !c.IsLive)
            {
                continue;
            }

            var type = c.GetType();
            // Read-only and constant fields do not match, so they fall through to the property
            // lookup and then to the error.
            if (type.GetField(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static) is { IsInitOnly: false, IsLiteral: false } field)
            {
                field.SetValue(field.IsStatic ? null : c, ConvertArgument(line, line.Args[1], field.FieldType));
                return;
            }

            if (type.GetProperty(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static) is { CanWrite: true } property)
            {
                property.SetValue(property.SetMethod!.IsStatic ? null : c, ConvertArgument(line, line.Args[1], property.PropertyType));
                return;
            }

            throw Error(line, $"{MessageText.Escape(typeName)} has no public field '{MessageText.Escape(member)}' that can be set");
        }

        throw Error(line, $"no live component of type {MessageText.Escape(typeName)}");
    }

    /// <summary>A <c>TYPE.MEMBER</c> path split at its last dot.</summary>
    private (string Type, string Member) TypeAndMember(ScriptLine line, string path, string kind)
    {
        var dot = path.LastIndexOf('.');
        // "Taxi.Fuel" has its dot at 4 and gives "Taxi" and "Fuel". "Taxi", ".Fuel" and "Taxi."
        // are refused, as one side would be missing.
        return dot <= 0 || dot == path.Length - 1
            ? throw Error(line, $"'{MessageText.Escape(path)}' is not TYPE.{kind}")
            : (path[..dot], path[(dot + 1)..]);
    }

    /// <summary>
    /// Converts by the exact target type, so enums, long and nullable types end in the error below.
    /// The number and bool parsers throw FormatException, without the line's number, and Run adds
    /// it.
    /// </summary>
    private object ConvertArgument(ScriptLine line, string text, Type type)
    {
        if (type == typeof(string))
        {
            return text;
        }

        if (type == typeof(int))
        {
            return ParseInt(text);
        }

        if (type == typeof(float))
        {
            return (float)ParseNumber(text);
        }

        if (type == typeof(double))
        {
            return ParseNumber(text);
        }

        if (type == typeof(bool))
        {
            return ParseBool(text);
        }

        throw Error(line, $"cannot pass '{MessageText.Escape(text)}' as {type.Name}");
    }
}
