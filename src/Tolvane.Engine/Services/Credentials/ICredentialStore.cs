namespace Tolvane.Engine.Services.Credentials;

/// <summary>
/// The operating system's protected store for secrets (the account password). A secret is never
/// written to disk in clear text: with no protected store it lives in memory for the run only.
/// </summary>
public interface ICredentialStore
{
    /// <summary>The stored secret, or null when there is none.</summary>
    string? Read(string name);

    /// <summary>Stores the secret, replacing an earlier one; an empty secret deletes it.</summary>
    void Write(string name, string secret);
}

/// <summary>Keeps secrets for this run only.</summary>
public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> _secrets = [];

    public string? Read(string name) => _secrets.GetValueOrDefault(name);

    public void Write(string name, string secret)
    {
        if (secret.Length == 0)
            _secrets.Remove(name);
        else
            _secrets[name] = secret;
    }
}
