/*
 * Checks the name lists for darts, flights and shafts, and the lookups that replace an unknown
 * name with the default. The lists must keep their sizes, their first and last entries and their
 * distinct names, while each lookup returns a listed name unchanged and otherwise falls back to
 * the first entry of its own list.
 */
using Tolvane.Rules.Catalogue;

namespace Tolvane.Rules.Tests.Catalogue;

public class DartCatalogueTests
{
    [Fact]
    public void Catalogues_hold_distinct_names_with_their_defaults_first()
    {
        var darts = DartCatalogue.AvailableDartList();
        var flights = DartCatalogue.AvailableFlightList();
        var shafts = DartCatalogue.AvailableShaftList();
        Assert.Equal((40, 86, 24), (darts.Count, flights.Count, shafts.Count));
        Assert.Equal(("u_marrow", "standard_default", "shaft_medium"), (darts[0], flights[0], shafts[0]));
        Assert.Equal(("dart_gold_barrel", "gold_flight", "dart_gold_shaft"), (darts[^1], flights[^1], shafts[^1]));
        Assert.Equal(darts.Count, darts.Distinct().Count());
        Assert.Equal(flights.Count, flights.Distinct().Count());
        Assert.Equal(shafts.Count, shafts.Distinct().Count());
    }

    [Theory]
    [InlineData("Sleek_red", "Sleek_red")]
    [InlineData("sleek_red", "u_marrow")]
    [InlineData("Laser", "u_marrow")]
    [InlineData("", "u_marrow")]
    [InlineData(null, "u_marrow")]
    [InlineData("dart_gold_barrel", "dart_gold_barrel")]
    public void Dart_names(string? name, string used)
    {
        // Matching is case-sensitive, so sleek_red falls back although Sleek_red is listed; null
        // and empty names fall back too and do not throw.
        Assert.Equal(used, DartCatalogue.DartNameOrDefault(name));
    }

    [Theory]
    [InlineData("count_fra", "shaft_medium", "count_fra")]
    [InlineData("shaft_u_marrow", "shaft_u_marrow", "standard_default")]
    [InlineData(null, "shaft_medium", "standard_default")]
    [InlineData("u_marrow", "shaft_medium", "standard_default")]
    public void Flight_and_shaft_names(string? name, string shaft, string flight)
    {
        // One name goes through both lookups to show that the lists are separate: count_fra is a
        // flight but no shaft, and u_marrow, a dart, is neither.
        Assert.Equal(flight, DartCatalogue.FlightNameOrDefault(name));
        Assert.Equal(shaft, DartCatalogue.ShaftNameOrDefault(name));
    }
}
