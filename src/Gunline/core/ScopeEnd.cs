namespace Gunline.Core;

/// <summary>Ends a scope once: the undo runs on the first Dispose and never again.</summary>
internal sealed class ScopeEnd(Action undo) : IDisposable
{
    Action? _undo = undo;

    public void Dispose()
    {
        var undo = _undo;
        _undo = null;
        undo?.Invoke();
    }
}
