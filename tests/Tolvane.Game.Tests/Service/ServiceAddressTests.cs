/*
 * Pins which texts ServiceAddress takes as a base address: an accepted one comes out ending in a
 * slash, and a refused one yields a null address and a reason.
 */
using Tolvane.Game.Service.Requests;

namespace Tolvane.Game.Tests.Service;

public sealed class ServiceAddressTests
{
    [Theory]
    [InlineData("https://darts.example.test/api", "https://darts.example.test/api/")]
    [InlineData("https://darts.example.test/", "https://darts.example.test/")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("http://[::1]:5080/", "http://[::1]:5080/")]
    [InlineData("http://localhost:5080/svc", "http://localhost:5080/svc/")]
    public void A_usable_address_ends_with_a_slash(string text, string expected) =>
        Assert.Equal(expected, ServiceAddress.Parse(text).ToString());

    [Theory]
    [InlineData("http://darts.example.test/", "use https")]
    [InlineData("http://192.168.1.20:5080/", "use https")]
    [InlineData("ftp://127.0.0.1/", "not an http or https address")]
    [InlineData("darts.example.test", "not an http or https address")]
    [InlineData("https://darts.example.test/?t=1", "plain base address")]
    [InlineData("https://user:pw@darts.example.test/", "plain base address")]
    public void Plain_http_off_this_machine_and_odd_addresses_are_refused(string text, string reason)
    {
        Assert.False(ServiceAddress.TryParse(text, out var address, out var error));
        Assert.Null(address);
        Assert.Contains(reason, error);
    }
}
