using Tolvane.Engine;

namespace Tolvane.Game.Toolkit;

/// <summary>
/// The toolkit's settings record: one shared instance, registered as the resource "PMSettings" by
/// whoever starts the game. Keys and addresses always come from settings, never from the program.
/// </summary>
public sealed class PMSettings
{
    public const string ResourcePath = "PMSettings";

    public ApplicationSettings Application { get; init; } = new();

    public PromotionSettings Promotion { get; init; } = new();

    public ReporterSettings Reporter { get; init; } = new();

    /// <summary>The settings of the running engine, or empty ones (no key, no addresses) when none are registered.</summary>
    public static PMSettings Instance => Resources.Load<PMSettings>(ResourcePath) ?? Empty;

    private static readonly PMSettings Empty = new();

    public sealed class ApplicationSettings
    {
        /// <summary>Sent with every promotion request and error report.</summary>
        public string ApiKey { get; init; } = "";

        public string Version { get; init; } = "";

        public string BundleIdentifier { get; init; } = "";

        /// <summary>This game's own store identifier.</summary>
        public string StoreIdentifier { get; init; } = "";
    }

    public sealed class PromotionSettings
    {
        /// <summary>Base address of the promotion service.</summary>
        public string ServerURL { get; init; } = "";
    }

    public sealed class ReporterSettings
    {
        public const string DefaultPath = "reporter/reportError";

        /// <summary>The absolute address error reports are posted to.</summary>
        public string ServerURL { get; init; } = "";
    }
}
