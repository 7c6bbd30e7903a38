/*
 * Wraps operations as HTTP handlers. Handle returns a delegate that runs RunAsync, which applies
 * the sign-in and size limits, reads the form, builds an Operation and awaits it, then turns the
 * result or the exception into one Envelope that is serialized at the end. Operations refuse by
 * throwing ServiceException. The limiter lives in the instance, so routes mapped through the same
 * endpoint draw on the same count.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tolvane.Server.Hosting;

namespace Tolvane.Server.Api;

/// <summary>Runs one operation and answers with the envelope {"error": {"code", "message"}, "response": ...}.
/// Every outcome, bad input and faults included, is an envelope with HTTP 200, because the game
/// reads the code from the envelope and nothing else.</summary>
public sealed class OperationEndpoint(ServiceContext service)
{
    private static readonly JsonSerializerOptions Json = new() { DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    /// <summary>
    /// Each address has its own one-minute window. Math.Max keeps the permit limit at 1 or more,
    /// since the limiter rejects a limit of zero, and a queue of 0 makes a surplus attempt fail at
    /// once instead of waiting.
    /// </summary>
    private readonly PartitionedRateLimiter<string> _signInLimiter = PartitionedRateLimiter.Create<string, string>(address =>
        RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, service.Options.SignInAttemptsPerMinute),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }));

    public RequestDelegate Handle(Func<Operation, Task<object?>> operation, bool signIn = false) => http => RunAsync(http, operation, signIn);

    private async Task RunAsync(HttpContext http, Func<Operation, Task<object?>> operation, bool signIn)
    {
        Envelope envelope;
        try
        {
            if (signIn && !SignInAllowed(http))
                throw new ServiceException(ServiceCodes.TooManyAttempts, "Too many sign-in attempts. Please wait a minute and try again.");
            // ContentLength is null when the client states no length, and the comparison is then
            // false, so such a body goes on to ReadFormAsync.
            if (http.Request.ContentLength > service.Options.MaxRequestBytes)
                throw new ServiceException(ServiceCodes.TooLarge, "The request is too large");
            var form = http.Request.HasFormContentType ? await http.Request.ReadFormAsync(http.RequestAborted) : null;
            var response = await operation(new Operation(http, new FormReader(form), service));
            envelope = new Envelope(new ErrorDetail(ServiceCodes.Success, ""), response);
        }
        catch (ServiceException refusal)
        {
            envelope = new Envelope(new ErrorDetail(refusal.Code, refusal.Message), refusal.Response);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == (int)HttpStatusCode.RequestEntityTooLarge)
        {
            envelope = new Envelope(new ErrorDetail(ServiceCodes.TooLarge, "The request is too large"), null);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException && !http.RequestAborted.IsCancellationRequested)
        {
            // The abort test covers all three exception types. After a client disconnect neither
            // this handler nor the next one matches, so those exceptions leave RunAsync with no
            // envelope written.
            envelope = new Envelope(new ErrorDetail(ServiceCodes.BadField, "The request could not be read"), null);
        }
        catch (Exception e) when (!http.RequestAborted.IsCancellationRequested)
        {
            // Only the operation's name: the upload's path carries the session cookie.
            service.Logger.LogError(e, "Operation {Operation} failed", http.Request.Path.Value?.Split('/', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault());
            envelope = new Envelope(new ErrorDetail(ServiceCodes.Internal, "The service could not complete the request. Please try again."), null);
        }
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(http.Response.Body, envelope, Json, http.RequestAborted);
    }

    private bool SignInAllowed(HttpContext http)
    {
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        // Disposing the lease gives no permit back; the count recovers only when the window
        // renews.
        using var lease = _signInLimiter.AttemptAcquire(address);
        return lease.IsAcquired;
    }

    /// <summary>
    /// The attribute on Response overrides the serializer's Never setting, so a null result omits
    /// "response" while nulls deeper inside are still written.
    /// </summary>
    private sealed record Envelope(
        [property: JsonPropertyName("error")] ErrorDetail Error,
        [property: JsonPropertyName("response"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] object? Response);
}
