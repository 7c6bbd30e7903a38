/*
 * Holds the fixed lists of barrel, flight and shaft model names and checks a stored name against
 * them. Each kind has a private array, a read-only view of it that is built once and handed to
 * callers, and a lookup that goes through the shared OrDefault. Nothing changes after static
 * initialisation, so calls need no order. Position matters only for the first entry of each array,
 * which is the fallback for a missing or unknown name.
 */
namespace Tolvane.Rules.Catalogue;

/// <summary>
/// The valid barrel, flight and shaft model names, in catalogue order; the first of each is the
/// default. A stored name is used only if its catalogue holds it exactly (names are case-sensitive).
/// </summary>
public static class DartCatalogue
{
    /// <summary>
    /// The folder constants end in a slash, so a name can be appended directly: "Darts/Darts/" +
    /// "Hatch" gives "Darts/Darts/Hatch".
    /// </summary>
    public const string DartFolder = "Darts/Darts/";
    public const string FlightFolder = "Darts/Flights/";
    public const string ShaftFolder = "Darts/Shafts/";

    // "TolvaneDart" is our own brand barrel.
    private static readonly string[] Darts =
    [
        "u_marrow", "Darkstripe", "Hatch", "Redstripe", "Redstripesplit", "s_marrow_black",
        "s_marrow_blue", "s_marrow_red", "s_marrow_yellow", "Sleek", "Sleek_blue", "Sleek_red",
        "Sleek_yellow", "Sleek_green", "Sleek_pink", "Sleek_white", "Irish_celtic_1", "Irish_celtic_2",
        "Irish_celtic_3", "Dart_Tear_irish_1", "Dart_Tear_stripe_black", "Dart_Tear_stripe_black2",
        "Dart_Tear_stripe_blue", "Dart_Tear_stripe_red", "Dart_Tear_stripe_yellow",
        "Dart_Tear_stripe_pink", "Dart_Tear_stripe_white", "Redstripefull", "Bluestripefull",
        "Greenstripefull", "Yellowstripefull", "Purplestripefull", "PYstripefull", "TolvaneDart",
        "s_spiral_blue", "s_spiral_green", "s_spiral_orange", "s_spiral_pink", "s_spiral_yellow",
        "dart_gold_barrel"
    ];

    // "tv" is our own brand flight.
    private static readonly string[] Flights =
    [
        "standard_default", "standard_3stripe_blue", "standard_3stripe_red", "standard_3stripe_yellow",
        "standard_3stripe_green", "standard_3stripe_pink", "standard_burst_blue", "standard_burst_red",
        "standard_burst_yellow", "standard_burst_green", "standard_burst_purple",
        "standard_burst_pink", "standard_high_blue", "standard_high_red", "standard_high_yellow",
        "standard_high_green", "standard_high_purple", "standard_high_pink", "standard_target_red",
        "standard_target_black", "standard_brit", "standard_black", "standard_ai_1", "standard_ai_2",
        "standard_ai_3", "standard_stripe_blue", "standard_stripe_green", "standard_uk_blue",
        "standard_uk_red", "dpa", "ada", "tv", "g_1", "g_2", "g_3", "g_4", "irish_1", "irish_3",
        "irish_4", "irish_5", "irish_6", "count_alg", "count_arg", "count_aus", "count_bel",
        "count_bos", "count_braz", "count_cam", "count_can", "count_chilie", "count_col", "count_cote",
        "count_cro", "count_eng", "count_equ", "count_fra", "count_gah", "count_ger", "count_gre",
        "count_hon", "count_iran", "count_ita", "standard_japan", "count_kor", "count_mex",
        "count_neth", "count_nig", "count_por", "count_rus", "count_scot", "count_spai", "count_swiss",
        "count_ura", "count_wales", "count_ni", "standard_usa_1", "standard_usa_2", "standard_usa_3",
        "count_ire", "count_gb", "count_phil", "tall_high_blue", "tall_high_orange", "tall_high_pink",
        "tall_high_yellow", "gold_flight"
    ];

    /// <summary>
    /// "shaft_medium" has to stay first to remain the default. Renaming or removing an entry makes
    /// a profile that stored the old name fall back to that default.
    /// </summary>
    private static readonly string[] Shafts =
    [
        "shaft_medium", "shaft_medium_blue", "shaft_medium_red", "shaft_medium_silver",
        "shaft_medium_white", "shaft_skinny", "shaft_skinny_black", "shaft_skinny_red",
        "shaft_skinny_irish_1", "shaft_skinny_irish_2", "shaft_skinny_pink", "shaft_skinny_purple",
        "shaft_skinny_blue", "shaft_skinny_orange", "shaft_skinny_blue2", "shaft_split_black",
        "shaft_split_blackwhite", "shaft_split_irish_1", "shaft_split_irish_2",
        "shaft_split_lightblue", "shaft_split_redwhite", "shaft_split", "shaft_u_marrow",
        "dart_gold_shaft"
    ];

    /// <summary>
    /// Static fields initialise in textual order, so these views must stay below the arrays. Placed
    /// above them, AsReadOnly would receive null and throw while the type initialises.
    /// </summary>
    private static readonly IReadOnlyList<string> DartList = Array.AsReadOnly(Darts);
    private static readonly IReadOnlyList<string> FlightList = Array.AsReadOnly(Flights);
    private static readonly IReadOnlyList<string> ShaftList = Array.AsReadOnly(Shafts);

    /// <summary>
    /// Returns the same wrapper on every call, without copying. A caller cannot cast it back to
    /// string[] and alter the catalogue.
    /// </summary>
    public static IReadOnlyList<string> AvailableDartList() => DartList;

    public static IReadOnlyList<string> AvailableFlightList() => FlightList;

    public static IReadOnlyList<string> AvailableShaftList() => ShaftList;

    /// <summary>
    /// A null, an unknown name or a different casing such as "hatch" gives "u_marrow"; "Hatch"
    /// comes back unchanged.
    /// </summary>
    public static string DartNameOrDefault(string? name) => OrDefault(Darts, name);

    public static string FlightNameOrDefault(string? name) => OrDefault(Flights, name);

    public static string ShaftNameOrDefault(string? name) => OrDefault(Shafts, name);

    /// <summary>
    /// Scans the array linearly with ordinal string equality; IndexOf returns -1 when nothing
    /// matches. The fallback reads index 0, so a catalogue must never be empty.
    /// </summary>
    private static string OrDefault(string[] catalogue, string? name) =>
        name is not null && Array.IndexOf(catalogue, name) >= 0 ? name : catalogue[0];
}
