/*
 * Covers the lifetime of PMBinding: created on the first read of Instance, one per game, kept
 * across scene loads and gone after Quit. Reads go through Do on a particular game, which decides
 * whose binding is returned. xUnit builds the class anew for each test, so every test starts with
 * a game that has no binding yet.
 */
using Tolvane.Engine;
using Tolvane.Game.Tests.Service.Support;
using Tolvane.Game.Toolkit;
using Tolvane.Game.Toolkit.Reporting;

namespace Tolvane.Game.Tests.Toolkit;

public sealed class SingletonAndBindingTests : IDisposable
{
    private readonly GameInstance _game = new(RawHttpListener.RefusingAddress());

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_second_binding_destroys_its_own_object_and_the_first_stays_registered()
    {
        var first = _game.Do(() => PMBinding.Instance!);
        var second = _game.Do(() => new GameObject("Another binding").AddComponent<PMBinding>());
        // Destruction is checked after a few frames, not straight after the component is added.
        _game.Host.RunFrames(2);

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, _game.Do(() => PMBinding.Instance));
        Assert.Equal("PMBinding", first.Name);
    }

    [Fact]
    public void The_binding_survives_a_scene_load_and_makes_each_service_once()
    {
        _game.Host.Engine.Scenes.Register("Next", _ => { });
        var reporter = _game.Do(() =>
        {
            // Creates the binding; the Reporter accessor alone would return null.
            _ = PMBinding.Instance;
            return PMBinding.Reporter!;
        });
        _game.Host.LoadScene("Next");
        _game.Host.RunFrames(2);

        Assert.Same(reporter, _game.Do(() => PMBinding.Reporter));
        Assert.Single(_game.Do(() => PMBinding.Instance!.GetComponents<Reporter>()));
        // Promotion was never asked for here, yet its component is present: the binding makes its
        // services itself.
        Assert.NotNull(_game.Do(() => PMBinding.Instance!.GetComponent<Game.Toolkit.Promotions.Promotion>()));
    }

    [Fact]
    public void Without_a_binding_every_service_accessor_returns_none()
    {
        // Unlike Instance, these accessors do not create a binding.
        Assert.Null(_game.Do(() => PMBinding.Reporter));
        Assert.Null(_game.Do(() => PMBinding.Promotion));
    }

    [Fact]
    public void Two_games_in_one_process_have_a_binding_each()
    {
        using var other = new GameInstance(RawHttpListener.RefusingAddress());
        var mine = _game.Do(() => PMBinding.Instance);
        var theirs = other.Do(() => PMBinding.Instance);
        Assert.NotSame(mine, theirs);
        // Read again after the other game made its own, to show that the first was not replaced.
        Assert.Same(mine, _game.Do(() => PMBinding.Instance));
    }

    [Fact]
    public void After_the_application_quits_the_instance_is_none_with_a_warning()
    {
        _game.Do(() => PMBinding.Instance);
        _game.Host.Engine.Quit();
        // Null although a binding was made before quitting, so callers must allow for null during
        // shutdown.
        Assert.Null(_game.Do(() => PMBinding.Instance));
        Assert.Contains("[SingletonPattern]", _game.Log.Text);
    }
}
