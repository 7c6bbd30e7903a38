namespace Tolvane.Engine.Services.Web;

/// <summary>
/// A request to send with <see cref="WebTransfers.Send"/>: a GET, a form POST with fields in
/// order, or a multipart POST with one file part; plus extra headers, sent in the order added.
/// </summary>
public sealed class WebRequest
{
    private readonly List<KeyValuePair<string, string>> _headers = [];

    private WebRequest(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? formFields, FilePart? file)
    {
        Method = method;
        Url = url;
        FormFields = formFields;
        File = file;
    }

    public string Method { get; }

    public string Url { get; }

    /// <summary>The form body's fields in order, or null when the body is not a form.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? FormFields { get; }

    /// <summary>The one file part of a multipart body, or null when the body is not multipart.</summary>
    public FilePart? File { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    public static WebRequest Get(string url) => new("GET", url, null, null);

    /// <summary>A POST of "application/x-www-form-urlencoded" fields, UTF-8 and percent-encoded, in the given order.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new("POST", url, [.. fields], null);

    /// <summary>A POST of a "multipart/form-data" body holding the one file part.</summary>
    public static WebRequest PostFile(string url, FilePart file) => new("POST", url, null, file);

    /// <summary>Adds a header; a name or value that could not be sent as given makes the transfer fail when sent.</summary>
    public WebRequest AddHeader(string name, string value)
    {
        _headers.Add(new(name, value));
        return this;
    }
}

/// <summary>The file part of a multipart upload: form field name, file name, content type and bytes.</summary>
public sealed record FilePart(string FieldName, string FileName, string ContentType, byte[] Data);
