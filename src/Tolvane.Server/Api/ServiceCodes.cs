namespace Tolvane.Server.Api;

/// <summary>The "code" values of the reply envelope. 1000–1010 and 9000 are the ones the game acts
/// on; the others are shown to the player through "message".</summary>
public static class ServiceCodes
{
    public const int Success = 0;
    public const int Internal = 1;
    public const int NewEmailAddress = 1000;
    public const int UsernameTaken = 1001;
    public const int UsernameTooShort = 1002;
    public const int InvalidEmail = 1003;
    public const int PasswordRequired = 1004;
    public const int PasswordRejected = 1005;
    public const int SignInUnavailable = 1006;
    public const int SignInRejected = 1007;
    public const int EmailTaken = 1008;
    public const int InvalidUsername = 1009;
    public const int FacebookAccount = 1010;
    public const int AppleAccount = 1011;
    public const int FacebookLinkedElsewhere = 1012;
    public const int BadField = 2000;
    public const int UnknownUser = 2001;
    public const int UnknownGame = 2002;
    public const int UnknownBoard = 2003;
    public const int NotYourself = 2004;
    public const int UnknownOperation = 2005;
    public const int TooLarge = 2006;
    public const int NotPng = 2007;
    public const int OutOfSequence = 3001;
    public const int NotYourTurn = 3002;
    public const int UnreadableTurn = 3003;
    public const int GameOver = 3004;
    public const int UnknownGameType = 3005;
    public const int InvitationNotOpen = 3006;
    public const int NudgeTooSoon = 6000;
    public const int NoPlayersAvailable = 6001;
    public const int NudgeOwnTurn = 6002;
    public const int BadApiKey = 7000;
    public const int NoPromotion = 7001;
    public const int TooManyAttempts = 8000;
    public const int SessionExpired = 9000;
}

/// <summary>A refusal the service reports in the envelope; thrown by the operations, written by the endpoint wrapper.</summary>
public sealed class ServiceException(int code, string message, object? response = null) : Exception(message)
{
    public int Code { get; } = code;
    public object? Response { get; } = response;
}
