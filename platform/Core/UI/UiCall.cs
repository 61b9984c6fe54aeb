using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>A method to call by name on a target object's components, bound in scene data.</summary>
public sealed class UiCall
{
    /// <summary>The object whose components receive the call.</summary>
    public GameObject? target;

    /// <summary>The method's name.</summary>
    public string method = "";

    /// <summary>A fixed text argument for the call; when empty the control passes its own value (if any).</summary>
    public string argument = "";

    internal void Invoke(object? value = null)
    {
        if (target is null || !target.IsAlive || string.IsNullOrEmpty(method)) return;
        try
        {
            target.SendMessage(method, argument.Length > 0 ? argument : value);
        }
        catch (Exception e) when (e is not TargetInvocationExceptionWrapper)
        {
            // A bad binding (wrong argument type) must not take the frame down.
            Engine.ReportException(target.EngineRef, $"UI call {target.Name}.{method}", e.InnerException ?? e);
        }
    }

    internal static void InvokeAll(List<UiCall> calls, object? value = null)
    {
        for (int i = 0; i < calls.Count; i++) calls[i]?.Invoke(value);
    }

    internal static readonly object BoxedTrue = true, BoxedFalse = false;

    /// <summary>Raises a control's C# event; a handler that throws is logged and the frame goes on.</summary>
    internal static void Raise(Action? handler, Component source)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) when (e is not TargetInvocationExceptionWrapper) { Engine.ReportException(source.GameObject.EngineRef, $"{source} event handler", e); }
    }

    /// <summary>Raises a control's C# event with a value; a handler that throws is logged and the frame goes on.</summary>
    internal static void Raise<T>(Action<T>? handler, T value, Component source)
    {
        if (handler is null) return;
        try { handler(value); }
        catch (Exception e) when (e is not TargetInvocationExceptionWrapper) { Engine.ReportException(source.GameObject.EngineRef, $"{source} event handler", e); }
    }
}
