using Tolvane.Game.Toolkit.Promotions;
using Tolvane.Game.Toolkit.Reporting;

namespace Tolvane.Game.Toolkit;

/// <summary>
/// The access point of the toolkit's services: each is a component on the binding's own object,
/// added when first asked for. With no binding instance every accessor returns none.
/// </summary>
public sealed class PMBinding : SingletonPattern<PMBinding>
{
    private Reporter? _reporter;
    private Promotion? _promotion;
    private Utilities? _utilities;

    public static Reporter? Reporter => Service(b => b._reporter, (b, s) => b._reporter = s);

    public static Promotion? Promotion => Service(b => b._promotion, (b, s) => b._promotion = s);

    public static Utilities? Utilities => Service(b => b._utilities, (b, s) => b._utilities = s);

    public override void Init()
    {
        base.Init();
        if (IsRegisteredInstance)
            _ = Promotion;
    }

    private static TService? Service<TService>(Func<PMBinding, TService?> known, Action<PMBinding, TService> remember)
        where TService : Tolvane.Engine.Behaviour, new()
    {
        if (!DoesInstanceExist || Instance is not { } binding)
            return null;
        if (known(binding) is { IsDestroyed: false } service)
            return service;
        var found = binding.GetComponent<TService>() ?? binding.gameObject.AddComponent<TService>();
        remember(binding, found);
        return found;
    }
}
