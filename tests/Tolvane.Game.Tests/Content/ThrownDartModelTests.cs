/*
 * Runs an exhibition match until a dart is thrown, then follows that dart from the air to rest.
 * Its child models are compared with the names in the thrower's profile, and its flight's body is
 * read at three moments: kinematic in the air, free just after landing, kinematic again once
 * PhysicsAffectTime has run.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Match;
using Tolvane.Game.Tests.Match;
using Tolvane.Game.Throwing;

namespace Tolvane.Game.Tests.Content;

public class ThrownDartModelTests
{
    [Fact]
    public void AThrownDartWearsItsOwnersModelsAndItsFlightSettlesForAMomentAfterLanding()
    {
        using var match = new MatchHost(new QuickPlay.Options { Exhibition = true });
        match.SkipIntro();
        Dart? dart = null;
        // The condition stores the dart while it polls, so the variable is filled when the wait
        // ends.
        match.RunUntil(() => (dart = match.Game.GetCurrentPlayer().LastDart()) is not null, 5, "a dart");
        var profile = match.In(() => match.Game.GetCurrentPlayer().Profile);
        var models = match.In(() => dart!.Body.Children.Select(c => c.gameObject.Name).ToList());
        Assert.Equal([
            "Barrel_" + Tolvane.Rules.Catalogue.DartCatalogue.DartNameOrDefault(profile.DartName),
            "Flight_" + Tolvane.Rules.Catalogue.DartCatalogue.FlightNameOrDefault(profile.FlightName),
            "Shaft_" + Tolvane.Rules.Catalogue.DartCatalogue.ShaftNameOrDefault(profile.ShaftName),
        ], models);
        var flight = match.In(() => dart!.GetComponentInChildren<Rigidbody>())!;
        Assert.True(flight.IsKinematic, "the flight moves with the dart in the air");

        match.RunUntil(() => dart!.GetDartState() == DartStates.Hit, 5, "the dart landing");
        var point = match.In(() => dart!.transform.Position);
        Assert.False(flight.IsKinematic);
        var landed = match.In(() => flight.transform.Rotation);
        match.Host.RunFor(0.2);
        var turning = match.In(() => flight.transform.Rotation);
        // A quaternion and its negation are the same rotation, hence the absolute value. A dot
        // product of 0.9999 is a turn of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(landed, turning)) < 0.9999f, "the flight did not move after landing");
        // It turns about the dart's own axis: the flight stays on the dart.
        Assert.Equal(point, match.In(() => flight.transform.Position));

        // Since 0.2 has already run, a further whole PhysicsAffectTime surely passes the end of
        // the settling.
        match.Host.RunFor(dart!.PhysicsAffectTime);
        Assert.True(flight.IsKinematic);
        var settled = match.In(() => flight.transform.Rotation);
        match.Host.RunFor(0.2);
        Assert.Equal(settled, match.In(() => flight.transform.Rotation));
    }
}
