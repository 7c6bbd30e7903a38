using System.Runtime.CompilerServices;
using Tolvane.Engine;

namespace Tolvane.Game.Match;

/// <summary>
/// A class-wide instance that resolves within the running engine (<see cref="Tolvane.Engine.Engine.Current"/>),
/// so two engines in one process each have their own controller and settings.
/// </summary>
public sealed class PerEngine<T> where T : class
{
    private readonly ConditionalWeakTable<Tolvane.Engine.Engine, T> _instances = new();

    /// <summary>The running engine's instance; null outside any engine or before one was set.</summary>
    public T? Current
    {
        get => Tolvane.Engine.Engine.Current is { } engine && _instances.TryGetValue(engine, out var value) ? value : null;
        set
        {
            var engine = Tolvane.Engine.Engine.Require();
            if (value is null)
                _instances.Remove(engine);
            else
                _instances.AddOrUpdate(engine, value);
        }
    }

    /// <summary>Forgets <paramref name="instance"/> if it is the running engine's one.</summary>
    public void Clear(T instance)
    {
        if (Tolvane.Engine.Engine.Current is { } engine && _instances.TryGetValue(engine, out var value) && ReferenceEquals(value, instance))
            _instances.Remove(engine);
    }
}
