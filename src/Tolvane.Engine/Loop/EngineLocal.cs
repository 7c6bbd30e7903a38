using System.Runtime.CompilerServices;

namespace Tolvane.Engine;

/// <summary>
/// A value kept per engine, for the game's class-wide <c>Instance</c> accessors: each engine (and
/// so each game running side by side in one test) has its own.
/// <code>
/// private static readonly EngineLocal&lt;GameManager&gt; s_instance = new();
/// public static GameManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }
/// </code>
/// </summary>
public sealed class EngineLocal<T> where T : class
{
    private readonly ConditionalWeakTable<Engine, StrongBox<T?>> _values = new();

    /// <summary>The value for <see cref="Engine.Current"/> (null until set); outside any engine, an error.</summary>
    public T? Value
    {
        get => Get(Engine.Require());
        set => Set(Engine.Require(), value);
    }

    public T? Get(Engine engine) => _values.TryGetValue(engine, out var box) ? box.Value : null;

    public void Set(Engine engine, T? value) => _values.AddOrUpdate(engine, new StrongBox<T?>(value));
}
