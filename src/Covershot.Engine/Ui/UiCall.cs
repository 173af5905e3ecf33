using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Ui;

/// <summary>A call set in scene data: a public operation of a component (or of the object itself) on <see cref="target"/>.</summary>
/// <remarks>
/// <see cref="component"/> names the component's class (empty: the first component with the operation;
/// "GameObject": the object, for SetActive). The operation takes no argument, or one: <see cref="argument"/>
/// converted to its type, or the event's own value (a slider's) when <see cref="argument"/> is empty.
/// The operation is looked up at the first call; a call that cannot be made is logged once and skipped.
/// </remarks>
[Serializable]
public sealed class UiCall
{
    public GameObject? target;
    public string component = "";
    public string method = "";
    public string argument = "";

    private object? resolvedTarget;
    private MethodInfo? resolvedMethod;
    private object?[]? arguments;
    private bool failed;

    internal void Invoke(object owner, string eventName, float? value)
    {
        if (failed) return;
        if (resolvedMethod is null && !Resolve(owner, eventName, value.HasValue)) return;
        if (target is null || target.IsDestroyed) return;
        if (arguments is not null && argument.Length == 0 && value.HasValue)
        {
            Type type = resolvedMethod!.GetParameters()[0].ParameterType;
            arguments[0] = type == typeof(int) ? (int)MathF.Round(value.Value) : type == typeof(bool) ? value.Value != 0f : value.Value;
        }
        try
        {
            resolvedMethod!.Invoke(resolvedTarget, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Report(owner, eventName + " " + method, e.InnerException);
        }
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
        if (component == nameof(GameObject)) TryOn(target, hasValue);
        else
        {
            foreach (Component candidate in target.Components)
            {
                if (component.Length > 0 && candidate.GetType().Name != component && candidate.GetType().FullName != component) continue;
                if (TryOn(candidate, hasValue)) break;
            }
        }
        if (resolvedMethod is null)
        {
            string on = component.Length > 0 ? component : "any component";
            LogError(owner, $"{owner} {eventName}: {target.Path} has no public method '{method}' with at most one argument on {on}.");
            return false;
        }
        ParameterInfo[] parameters = resolvedMethod.GetParameters();
        if (parameters.Length == 1)
        {
            arguments = new object?[1];
            if (argument.Length > 0 || !hasValue)
            {
                if (!TryConvert(argument, parameters[0].ParameterType, out object? converted))
                {
                    LogError(owner, $"{owner} {eventName}: argument '{argument}' of {target.Path}.{method} is not a {parameters[0].ParameterType.Name}.");
                    resolvedMethod = null;
                    return false;
                }
                arguments[0] = converted;
            }
        }
        failed = false;
        return true;
    }

    private bool TryOn(object candidate, bool hasValue)
    {
        MethodInfo? best = null;
        foreach (MethodInfo m in candidate.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method || m.IsGenericMethodDefinition) continue;
            int count = m.GetParameters().Length;
            if (count > 1) continue;
            // With an argument or a value, prefer the one-argument overload; without, the bare one.
            bool wantsOne = argument.Length > 0 || hasValue;
            if (best is null || (count == 1) == wantsOne) best = m;
        }
        if (best is null) return false;
        resolvedMethod = best;
        resolvedTarget = candidate;
        return true;
    }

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
}
