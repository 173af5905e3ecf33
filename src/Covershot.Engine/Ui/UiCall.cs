using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Covershot.Engine.Content;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Ui;

/// <summary>A call set in scene data: a public operation of a component (or of the object itself) on <see cref="target"/>.</summary>
/// <remarks>
/// <see cref="component"/> names the component's class (empty: the first component with a fitting operation;
/// "GameObject": the object, for SetActive). The operation takes no argument, or one: <see cref="argument"/>
/// converted to its type, or the event's own value (a slider's) when <see cref="argument"/> is empty. Content is
/// checked by the same rule when it is built; a call made in code is looked up at its first call, and one that
/// cannot be made is logged once and skipped.
/// </remarks>
[Serializable]
public sealed class UiCall
{
    public GameObject? target;
    public string component = "";
    public string method = "";
    public string argument = "";

    // Per class, its public instance operations that take at most one argument, in reflection's order: every loaded
    // button, toggle and slider checks what it calls, and asking reflection each time copies the lists.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (MethodInfo Method, Type? Parameter)[]> Operations = new();

    private object? resolvedTarget;
    private MethodInfo? resolvedMethod;
    private object?[]? arguments;
    private bool failed;

    // The common operations are called through typed delegates: reflection boxes the event's number and emits code at
    // its second call, both in the middle of play.
    private Action? call;
    private Action<float>? valueCall;

    // What the content check found, with what it is called with, taken over by the first call when nothing it rests on
    // has changed since: a first press makes nothing.
    private Binding prepared;
    private Made preparedMade;
    private GameObject? preparedOn;
    private (string Component, string Method, string Argument, bool HasValue, int Version) preparedFor;

    internal void Invoke(object owner, string eventName, float? value)
    {
        if (failed) return;
        if (resolvedMethod is null && !TakePrepared(value.HasValue) && !Resolve(owner, eventName, value.HasValue)) return;
        if (target is null || target.IsDestroyed) return;
        bool takesValue = arguments is not null && string.IsNullOrEmpty(argument) && value.HasValue;
        bool typed = takesValue ? valueCall is not null : call is not null;
        try
        {
            if (!typed) InvokeByReflection(value);
            else if (takesValue) valueCall!(value!.Value);
            else call!();
        }
        catch (TargetInvocationException e) when (!typed && e.InnerException is not null)
        {
            Report(owner, eventName + " " + method, e.InnerException);
        }
        catch (Exception e) when (typed)
        {
            Report(owner, eventName + " " + method, e);   // what reflection would have wrapped
        }
    }

    private void InvokeByReflection(float? value)
    {
        if (arguments is not null && string.IsNullOrEmpty(argument) && value.HasValue)
        {
            Type type = resolvedMethod!.GetParameters()[0].ParameterType;
            arguments[0] = type == typeof(int) ? (int)MathF.Round(value.Value) : type == typeof(bool) ? value.Value != 0f : value.Value;
        }
        resolvedMethod!.Invoke(resolvedTarget, arguments);
    }

    private bool TakePrepared(bool hasValue)
    {
        if (prepared.Operation is null || preparedOn is null || !ReferenceEquals(preparedOn, target)) return false;
        if (preparedFor != (component ?? "", method ?? "", argument ?? "", hasValue, preparedOn.ComponentVersion)) return false;
        Take(prepared, preparedMade);
        return true;
    }

    private void Take(Binding binding) => Take(binding, Made.Of(binding));

    private void Take(Binding binding, Made made)
    {
        resolvedTarget = binding.Receiver;
        resolvedMethod = binding.Operation!;
        arguments = made.Arguments;
        call = made.Call;
        valueCall = made.ValueCall;
        prepared = default;
        preparedMade = default;
        preparedOn = null;
    }

    // What a binding is called with: its argument array for reflection and its typed delegates.
    private readonly record struct Made(object?[]? Arguments, Action? Call, Action<float>? ValueCall)
    {
        public static Made Of(Binding binding)
        {
            MethodInfo m = binding.Operation!;
            object receiver = binding.Receiver!;
            object? fixedArgument = binding.Argument;
            ParameterInfo[] parameters = m.GetParameters();
            object?[]? arguments = parameters.Length == 1 ? [fixedArgument] : null;
            if (m.ReturnType != typeof(void)) return new Made(arguments, null, null);
            if (arguments is null) return new Made(null, m.CreateDelegate<Action>(receiver), null);
            Type parameter = parameters[0].ParameterType;
            if (parameter == typeof(float))
            {
                var typed = m.CreateDelegate<Action<float>>(receiver);
                return new Made(arguments, fixedArgument is float f ? () => typed(f) : null, typed);
            }
            if (parameter == typeof(int))
            {
                var typed = m.CreateDelegate<Action<int>>(receiver);
                return new Made(arguments, fixedArgument is int i ? () => typed(i) : null, v => typed((int)MathF.Round(v)));
            }
            if (parameter == typeof(bool))
            {
                var typed = m.CreateDelegate<Action<bool>>(receiver);
                return new Made(arguments, fixedArgument is bool b ? () => typed(b) : null, v => typed(v != 0f));
            }
            if (parameter == typeof(string) && fixedArgument is string text)
            {
                var typed = m.CreateDelegate<Action<string>>(receiver);
                return new Made(arguments, () => typed(text), null);
            }
            return new Made(arguments, null, null);
        }
    }

    /// <summary>Adds a line for each of <paramref name="calls"/> that cannot be made; <paramref name="hasValue"/>: the event passes a value.</summary>
    internal static void CheckAll(List<UiCall>? calls, bool hasValue, ContentReport report, string file, string path)
    {
        if (calls is null) return;
        for (int i = 0; i < calls.Count; i++)
            if (calls[i]?.Problem(hasValue) is { } problem) report.Add(file, $"{path}.calls[{i}]", problem);
    }

    private string? Problem(bool hasValue)
    {
        if (target is null) return "the call has no target object";
        if (string.IsNullOrEmpty(method)) return "the call names no method";
        Binding binding = Bind(target, hasValue);
        if (binding.Operation is null) return ContentBindings.NoMethod(binding.Candidate, method) + Takes(binding, hasValue);
        prepared = binding;
        preparedMade = Made.Of(binding);
        preparedOn = target;
        preparedFor = (component ?? "", method, argument ?? "", hasValue, target.ComponentVersion);
        return null;
    }

    private bool Resolve(object owner, string eventName, bool hasValue)
    {
        failed = true;   // until proven callable
        if (target is null)
        {
            LogError(owner, $"{owner} {eventName}: a call to '{method}' has no target object.");
            return false;
        }
        if (string.IsNullOrEmpty(method))
        {
            LogError(owner, $"{owner} {eventName}: a call on {target.Path} names no method.");
            return false;
        }
        Binding binding = Bind(target, hasValue);
        if (binding.Operation is null)
        {
            string on = string.IsNullOrEmpty(component) ? "any component" : component;
            LogError(owner, $"{owner} {eventName}: {target.Path} has no public method '{method}' with at most one argument on {on}{Takes(binding, hasValue)}.");
            return false;
        }
        Take(binding);
        failed = false;
        return true;
    }

    /// <summary>Finds what the call calls on <paramref name="on"/>: the one rule for calls made in play and for content checked when built.</summary>
    /// <remarks>
    /// An operation fits when it is public, not generic, and takes no argument or one that <see cref="argument"/>
    /// converts to (without an argument, an event's value: a float, int or bool). With an argument or a value the
    /// one-argument form is preferred, without them the bare one.
    /// </remarks>
    private Binding Bind(GameObject on, bool hasValue)
    {
        string className = component ?? "";
        Type? mismatch = null;
        string? mismatchOn = null;
        if (className == nameof(GameObject))
        {
            if (Fitting(on, hasValue, ref mismatch) is { } found) return found;
            return new Binding(null, null, null, nameof(GameObject), mismatch);
        }
        IReadOnlyList<Component> components = on.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component candidate = components[i];
            Type type = candidate.GetType();
            if (className.Length > 0 && type.Name != className && type.FullName != className) continue;
            Type? before = mismatch;
            if (Fitting(candidate, hasValue, ref mismatch) is { } found) return found;
            if (before is null && mismatch is not null) mismatchOn = type.Name;
        }
        string named = className.Length > 0 ? className : mismatchOn ?? ContentBindings.Candidate(on);
        return new Binding(null, null, null, named, mismatch);
    }

    /// <returns>The fitting operation of <paramref name="receiver"/>, or null; <paramref name="mismatch"/> takes the
    /// parameter type of the first operation of the name whose argument does not fit.</returns>
    private Binding? Fitting(object receiver, bool hasValue, ref Type? mismatch)
    {
        bool wantsOne = !string.IsNullOrEmpty(argument) || hasValue;
        MethodInfo? best = null;
        object? bestArgument = null;
        foreach ((MethodInfo m, Type? parameter) in Operations.GetOrAdd(receiver.GetType(), OperationsOf))
        {
            if (m.Name != method) continue;
            object? converted = null;
            if (parameter is not null && !Accepts(parameter, hasValue, out converted))
            {
                mismatch ??= parameter;
                continue;
            }
            if (best is null || (parameter is not null) == wantsOne)
            {
                best = m;
                bestArgument = converted;
            }
        }
        return best is null ? null : new Binding(receiver, best, bestArgument, receiver.GetType().Name, null);
    }

    private static (MethodInfo Method, Type? Parameter)[] OperationsOf(Type type)
    {
        var operations = new List<(MethodInfo, Type?)>();
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.IsGenericMethodDefinition) continue;
            ParameterInfo[] parameters = m.GetParameters();
            if (parameters.Length <= 1) operations.Add((m, parameters.Length == 1 ? parameters[0].ParameterType : null));
        }
        return [.. operations];
    }

    private bool Accepts(Type type, bool hasValue, out object? converted)
    {
        converted = null;
        if (string.IsNullOrEmpty(argument) && hasValue) return type == typeof(float) || type == typeof(int) || type == typeof(bool);
        return TryConvert(argument ?? "", type, out converted);
    }

    // Said when an operation of the name exists but cannot take what the call gives it.
    private string Takes(Binding binding, bool hasValue) =>
        binding.Mismatch is null ? ""
        : !string.IsNullOrEmpty(argument) ? $" that takes '{argument}'"
        : hasValue ? " that takes the event's number"
        : " that takes no argument";

    private static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        CultureInfo invariant = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out bool b)) { value = b; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, invariant, out int i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, invariant, out float f)) { value = f; return true; }
        if (type.IsEnum && Enum.TryParse(type, text, ignoreCase: false, out object? e)) { value = e; return true; }
        return false;
    }

    private static void LogError(object owner, string line)
    {
        // A call that cannot be made is the designer's to fix, not a crash; only a call with no scene to tell throws.
        EngineRuntime runtime = RuntimeOf(owner) ?? throw new InvalidOperationException(line);
        runtime.Log.Error(line);
    }

    internal static void Report(object owner, string where, Exception e)
    {
        EngineRuntime? runtime = RuntimeOf(owner);
        if (runtime is null) ExceptionDispatchInfo.Capture(e).Throw();
        else runtime.ReportException(owner, where, e);
    }

    // The owner is the button or slider whose event made the call; events raised without one have no scene to log to.
    private static EngineRuntime? RuntimeOf(object owner) => (owner as Component)?.GameObject.Scene?.Runtime;

    /// <summary>The operation and its receiver, or (no operation) the class to name and the parameter type that did not fit.</summary>
    private readonly record struct Binding(object? Receiver, MethodInfo? Operation, object? Argument, string Candidate, Type? Mismatch);
}
