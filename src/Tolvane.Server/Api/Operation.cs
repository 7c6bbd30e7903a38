using Microsoft.AspNetCore.Http;
using Tolvane.Server.Accounts;
using Tolvane.Server.Hosting;
using Tolvane.Server.Storage;

namespace Tolvane.Server.Api;

/// <summary>One request to one operation.</summary>
public sealed class Operation(HttpContext http, FormReader form, ServiceContext service)
{
    public HttpContext Http { get; } = http;
    public FormReader Form { get; } = form;
    public ServiceContext Service { get; } = service;
    public Database Db => Service.Database;
    public long Now => Service.Now;
    public CancellationToken Aborted => Http.RequestAborted;

    /// <summary>The signed-in player, who must be the one the "uid" names.</summary>
    public Task<Row> RequirePlayerAsync(string uid) =>
        Sessions.RequirePlayerAsync(this, Http.Request.Cookies[Sessions.CookieName], uid);

    /// <summary>The "uid" field, checked against the session.</summary>
    public Task<Row> RequirePlayerAsync() => RequirePlayerAsync(Form.Text("uid"));

    /// <summary>The address pictures are served under: the setting, or this request's own base.</summary>
    public string PublicBase
    {
        get
        {
            var configured = Service.Options.PublicBaseUrl;
            if (!string.IsNullOrEmpty(configured)) return configured.EndsWith('/') ? configured : configured + "/";
            var request = Http.Request;
            return $"{request.Scheme}://{request.Host}{request.PathBase}/";
        }
    }
}
