/*
 * Turns raw form text into typed values for the operations. Optional does the lookup and the
 * length check, Text adds the refusal of an absent value, and Int, NonNegativeInt and Bool build
 * on Text, so a bad field surfaces as a ServiceException with BadField that OperationEndpoint
 * writes out.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Tolvane.Server.Api;

/// <summary>Reads an operation's form fields; anything missing or malformed becomes a refusal naming the field.</summary>
public sealed class FormReader(IFormCollection? form)
{
    public const int MaxTextLength = 256;

    public string? Optional(string name, int maxLength = MaxTextLength)
    {
        // A request without a form gives null and a missing field gives an empty string; both
        // count as absent.
        var value = form?[name].ToString();
        if (string.IsNullOrEmpty(value)) return null;
        if (value.Length > maxLength)
            throw new ServiceException(ServiceCodes.BadField, $"The field \"{name}\" is too long");
        return value;
    }

    public string Text(string name, int maxLength = MaxTextLength) =>
        Optional(name, maxLength) ?? throw new ServiceException(ServiceCodes.BadField, $"The field \"{name}\" is missing");

    public int Int(string name)
    {
        var text = Text(name);
        // Only digits with a leading sign pass: "-5" does, but " 5", "1,000" and 2147483648 are
        // refused.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw new ServiceException(ServiceCodes.BadField, $"The field \"{name}\" is not a whole number");
        return value;
    }

    public int NonNegativeInt(string name)
    {
        var value = Int(name);
        return value >= 0 ? value : throw new ServiceException(ServiceCodes.BadField, $"The field \"{name}\" must not be negative");
    }

    /// <summary>The game writes bools as "True" / "False".</summary>
    public bool Bool(string name) => Text(name).ToLowerInvariant() switch
    {
        "true" or "1" => true,
        "false" or "0" => false,
        _ => throw new ServiceException(ServiceCodes.BadField, $"The field \"{name}\" is not True or False"),
    };
}
