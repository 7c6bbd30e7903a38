namespace Tolvane.Game.Service.Records;

/// <summary>Reply of the sign-in operations ("loginEmailUser", "loginFBUser", "loginAppleUser", "linkfbusertoaccount").</summary>
public sealed class LoginResponse : DetailResponse<LoginResponseDetail>;

public sealed class LoginResponseDetail
{
    /// <summary>The player token: the "uid" of every later request.</summary>
    public string PlayerToken { get; set; } = "";
    public string Username { get; set; } = "";
    public bool NewUser { get; set; }
}

/// <summary>Reply of "authUserWithPassword".</summary>
public sealed class PasswordAuthResponse : DetailResponse<PasswordAuthResponseDetail>;

public sealed class PasswordAuthResponseDetail
{
    public string PlayerToken { get; set; } = "";
    public string tempUsername { get; set; } = "";
}

/// <summary>Reply of "createWithUsernamePassword".</summary>
public sealed class UsernamePasswordResponse : DetailResponse<UsernamePasswordResponseDetail>;

public sealed class UsernamePasswordResponseDetail
{
    public string PlayerToken { get; set; } = "";
}

/// <summary>Reply of the session-start operations; "Authenticated" true marks the session jar authenticated.</summary>
public sealed class SessionResponse : DetailResponse<SessionResponseDetail>;

public sealed class SessionResponseDetail
{
    public bool Authenticated { get; set; }
}

/// <summary>Reply of "updateUserSettings" and of the picture upload.</summary>
public sealed class UpdateSettingsResponse : DetailResponse<UpdateSettingsResponseDetail>;

public sealed class UpdateSettingsResponseDetail
{
    public string Result { get; set; } = "";
}

/// <summary>What a push notification carries as JSON under its payload key "customBody".</summary>
public sealed class PushNotificationBody
{
    public string message { get; set; } = "";
}
