/*
 * Reads and changes the calling player's own row in users, and stores and serves profile pictures.
 * The operations on a profile first resolve the player from the session; a refused field surfaces
 * as a ServiceException before any statement is sent. Updates answer null or a plain "OK" detail.
 * Upload and serving meet in the pictures table: the upload stores a row and points
 * users.picture_id at it, and serving finds that row by its id alone, without a session.
 */
using Microsoft.AspNetCore.Http;
using Tolvane.Server.Accounts;
using Tolvane.Server.Api;
using Tolvane.Server.Games;

namespace Tolvane.Server.Profiles;

/// <summary>The player's own profile: statistics, equipment, notification choices, account settings and picture.</summary>
public static class ProfileOperations
{
    /// <summary>
    /// Counted in UTF-16 units, as string.Length does: a dart part name of 64 passes and one of 65
    /// is refused.
    /// </summary>
    private const int MaxNameLength = 64;
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static async Task<object?> GetProfileAsync(Operation op)
    {
        var player = await op.RequirePlayerAsync();
        // The whole row is read again by id for the view. If it has gone since the session check,
        // the player gets the expired-session answer rather than an empty profile.
        var user = await op.Db.ReadAsync(s => s.QuerySingleAsync("SELECT * FROM users WHERE id = @u", ("@u", player.Long("id"))), op.Aborted)
            ?? throw new ServiceException(ServiceCodes.SessionExpired, Sessions.ExpiredMessage);
        var pending = await GameQueries.YourTurnCountAsync(op, user.Long("id"));
        return new ProfileDetail(PlayerViews.Own(op, user, pending));
    }

    /// <summary>The game sends its running totals, not increments; they replace the stored ones.</summary>
    public static async Task<object?> UpdateStatsAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        // ToList runs the parsing at once, so a total the form refuses throws here, before the
        // write begins.
        var values = Statistics.Names.Select(n => (Name: $"@{n}", Value: (object?)(long)op.Form.NonNegativeInt(n))).ToList();
        var assignments = string.Join(", ", Statistics.Names.Select(n => $"{n} = @{n}"));
        values.Add(("@id", user.Long("id")));
        values.Add(("@now", op.Now));
        await op.Db.WriteAsync(s => s.ExecuteAsync($"UPDATE users SET {assignments}, modified_time = @now WHERE id = @id", [.. values]), op.Aborted);
        return null;
    }

    /// <summary>
    /// Replaces all three parts on each call: a field that Optional gives as null is stored as
    /// empty text, so the old name is not kept.
    /// </summary>
    public static async Task<object?> UpdateDartAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        string Name(string field)
        {
            var value = op.Form.Optional(field) ?? "";
            return value.Length <= MaxNameLength ? value : throw new ServiceException(ServiceCodes.BadField, $"The field \"{field}\" is too long");
        }
        // Name runs inside the write callback while the parameters are being built. A name that is
        // too long therefore throws before the UPDATE is sent, and the transaction ends without a
        // commit.
        await op.Db.WriteAsync(s => s.ExecuteAsync(
            "UPDATE users SET dart_body = @b, dart_shaft = @s, dart_flight = @f, modified_time = @now WHERE id = @id",
            ("@b", Name("dartBody")), ("@s", Name("dartShaft")), ("@f", Name("dartFlight")), ("@now", op.Now), ("@id", user.Long("id"))), op.Aborted);
        return null;
    }

    /// <summary>
    /// PushQueue.EnqueueAsync reads these two flags when it queues, so a change affects later
    /// notifications and leaves those already waiting in place.
    /// </summary>
    public static async Task<object?> UpdatePushTypesAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var turn = op.Form.Bool("turnPushes");
        var newGame = op.Form.Bool("newGamePushes");
        await op.Db.WriteAsync(s => s.ExecuteAsync("UPDATE users SET turn_pushes = @t, new_game_pushes = @g WHERE id = @id",
            ("@t", turn), ("@g", newGame), ("@id", user.Long("id"))), op.Aborted);
        return null;
    }

    /// <summary>Username, e-mail and password, each only when sent.</summary>
    public static async Task<object?> UpdateSettingsAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var id = user.Long("id");
        // Checking and hashing come before the write, so a refused value changes nothing and the
        // slow hash does not hold up other writers. A null from here on means "leave this column
        // alone".
        var username = op.Form.Optional("username") is { } u ? AccountRules.Username(u) : null;
        var email = op.Form.Optional("email") is { } e ? AccountRules.Email(e) : null;
        var hash = op.Form.Optional("password") is { } p ? op.Service.Passwords.Hash(p) : null;
        try
        {
            // The updates share one transaction: if the username is taken, a new e-mail or
            // password sent with it is not stored either.
            await op.Db.WriteAsync(async s =>
            {
                // username_key must change together with username, because players are looked up
                // by the key and not by the displayed name.
                if (username is not null)
                    await s.ExecuteAsync("UPDATE users SET username = @u, username_key = @k WHERE id = @id",
                        ("@u", username), ("@k", AccountRules.UsernameKey(username)), ("@id", id));
                if (email is not null)
                    await s.ExecuteAsync("UPDATE users SET email = @e WHERE id = @id", ("@e", email), ("@id", id));
                if (hash is not null)
                    await s.ExecuteAsync("UPDATE users SET password_hash = @p WHERE id = @id", ("@p", hash), ("@id", id));
            }, op.Aborted);
        }
        catch (Exception ex) when (op.Db.IsUniqueViolation(ex))
        {
            // The database's unique constraints decide, so two players asking for one name at the
            // same moment can't both get it. TakenAsync supplies the exception to throw.
            throw await AccountOperations.TakenAsync(op, username, id);
        }
        return new UpdateSettingsDetail("OK");
    }

    /// <summary>"uploadImage/{token}/{cookie}": the session travels in the path, as "CAKEPHP=value" or "NoCookie".</summary>
    public static async Task<object?> UploadPictureAsync(Operation op)
    {
        var token = op.Http.GetRouteValue("token") as string ?? "";
        var cookieItem = op.Http.GetRouteValue("cookie") as string ?? "";
        var prefix = Sessions.CookieName + "=";
        // With the prefix "CAKEPHP=", the item "CAKEPHP=abc" gives "abc"; anything without the
        // prefix, such as "NoCookie", gives null.
        var cookieValue = cookieItem.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? cookieItem[prefix.Length..] : null;
        var user = await Sessions.RequirePlayerAsync(op, cookieValue, token);

        // Request.Form throws when the body is not a form, so the content type is tested first and
        // such a request is answered as a missing picture.
        var file = op.Http.Request.HasFormContentType ? op.Http.Request.Form.Files["image_data"] : null;
        if (file is null) throw new ServiceException(ServiceCodes.BadField, "The picture \"image_data\" is missing");
        // Tested before the copy below, so a picture over the limit is not buffered a second time
        // in memory.
        if (file.Length > op.Service.Options.MaxPictureBytes)
            throw new ServiceException(ServiceCodes.TooLarge, $"The picture is too large (at most {op.Service.Options.MaxPictureBytes / 1024} KB)");
        using var buffer = new MemoryStream();
        await file.CopyToAsync(buffer, op.Aborted);
        var bytes = buffer.ToArray();
        // The least accepted size is 8 + 25 = 33 bytes. The length test must come first, since
        // AsSpan throws when there are fewer than 8 bytes.
        if (bytes.Length < PngSignature.Length + 25 || !bytes.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature))
            throw new ServiceException(ServiceCodes.NotPng, "The picture must be a PNG image");

        // ServePictureAsync answers only ids of 32 hex digits, so the identifier must keep that
        // form.
        var pictureId = Tokens.NewIdentifier();
        // One transaction keeps one picture per player: the new row exists before picture_id names
        // it, and readers don't see a player pointing at a deleted picture.
        await op.Db.WriteAsync(async s =>
        {
            await s.ExecuteAsync("INSERT INTO pictures (id, user_id, content_type, size, bytes, created) VALUES (@i, @u, 'image/png', @n, @b, @c)",
                ("@i", pictureId), ("@u", user.Long("id")), ("@n", bytes.Length), ("@b", bytes), ("@c", op.Now));
            await s.ExecuteAsync("DELETE FROM pictures WHERE user_id = @u AND id <> @i", ("@u", user.Long("id")), ("@i", pictureId));
            await s.ExecuteAsync("UPDATE users SET picture_id = @i WHERE id = @u", ("@i", pictureId), ("@u", user.Long("id")));
        }, op.Aborted);
        return new UpdateSettingsDetail("OK");
    }

    /// <summary>"pictures/{id}.png": the stored picture, or 404.</summary>
    public static async Task ServePictureAsync(HttpContext http, Hosting.ServiceContext service)
    {
        var id = http.GetRouteValue("id") as string ?? "";
        // An id of the wrong shape skips the database and ends in the same 404 as an unknown one.
        var row = id.Length == 32 && id.All(Uri.IsHexDigit)
            ? await service.Database.ReadAsync(s => s.QuerySingleAsync("SELECT content_type, bytes FROM pictures WHERE id = @i", ("@i", id)), http.RequestAborted)
            : null;
        if (row is null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        http.Response.ContentType = row.Text("content_type");
        // Caches may keep the picture for 86400 seconds, one day. That works because an upload
        // creates a new id and does not change the bytes behind an old one.
        http.Response.Headers.CacheControl = "public, max-age=86400";
        await http.Response.Body.WriteAsync(row.Bytes("bytes"), http.RequestAborted);
    }
}
