/*
 * Binds URL paths to the methods that serve them. Map hands the operations to
 * OperationEndpoint.Handle, which gives them form reading, the reply envelope and, where signIn is
 * set, the attempt limit. The picture download is mapped directly and answers outside the
 * envelope, and the fallback turns an unmatched path into a refusal. Since one endpoint instance
 * serves the table, its sign-in count is common to the routes that use it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tolvane.Server.Accounts;
using Tolvane.Server.Games;
using Tolvane.Server.Hosting;
using Tolvane.Server.Leaderboards;
using Tolvane.Server.Profiles;
using Tolvane.Server.Push;
using Tolvane.Server.Toolkit;

namespace Tolvane.Server.Api;

/// <summary>Every operation, at the root of the service's address. The game appends "/?t=..." to
/// each path; routing ignores the trailing slash and the query.</summary>
public static class Routes
{
    public static void Map(IEndpointRouteBuilder app, OperationEndpoint endpoint, ServiceContext service)
    {
        // Both verbs reach the same operation. A GET normally carries no form, so FormReader gets
        // null and an operation that needs a field refuses with BadField.
        void Post(string path, Func<Operation, Task<object?>> operation, bool signIn = false) =>
            app.MapMethods(path, ["POST", "GET"], endpoint.Handle(operation, signIn));

        Post("init", ToolkitOperations.InitAsync);
        Post("saveDevice", PushQueue.SaveDeviceAsync);

        // The routes marked signIn share one allowance per address: with a limit of 10, six calls
        // here and four to "startSessionWithCreds" use up the minute.
        Post("loginEmailUser", AccountOperations.LoginEmailAsync, signIn: true);
        Post("authUserWithPassword", AccountOperations.AuthUserWithPasswordAsync, signIn: true);
        Post("createWithUsernamePassword", AccountOperations.CreateWithUsernamePasswordAsync, signIn: true);
        Post("loginFBUser", AccountOperations.LoginFacebookAsync, signIn: true);
        Post("loginAppleUser", AccountOperations.LoginAppleAsync, signIn: true);
        Post("startSessionWithFacebook", AccountOperations.StartSessionWithFacebookAsync, signIn: true);
        Post("startSessionWithCreds", AccountOperations.StartSessionWithCredsAsync, signIn: true);
        Post("startSessionWithApple", AccountOperations.StartSessionWithAppleAsync, signIn: true);
        Post("linkfbusertoaccount", AccountOperations.LinkFacebookAsync, signIn: true);
        Post("unauthFBUser", AccountOperations.UnlinkFacebookAsync);

        Post("findRandomUser", SocialOperations.FindRandomUserAsync);
        Post("getFriends", SocialOperations.GetFriendsAsync);
        Post("checkUserExists", SocialOperations.CheckUserExistsAsync);
        Post("addFriend", SocialOperations.AddFriendAsync);
        Post("removeFriend", SocialOperations.RemoveFriendAsync);

        Post("getProfile", ProfileOperations.GetProfileAsync);
        Post("updateUserDart", ProfileOperations.UpdateDartAsync);
        Post("updateUserStats", ProfileOperations.UpdateStatsAsync);
        Post("updateUserPushTypes", ProfileOperations.UpdatePushTypesAsync);
        Post("updateUserSettings", ProfileOperations.UpdateSettingsAsync);
        // The token and cookie follow the operation name in the path, and the endpoint logs only
        // the first segment on a fault, so the name has to stay in front.
        Post("uploadImage/{token}/{cookie}", ProfileOperations.UploadPictureAsync);
        app.MapGet("pictures/{id}.png", http => ProfileOperations.ServePictureAsync(http, service));

        Post("getGames", GameQueries.GetGamesAsync);
        Post("createGame", GameOperations.CreateGameAsync);
        Post("acceptGame", GameOperations.AcceptGameAsync);
        Post("submitTurn", GameOperations.SubmitTurnAsync);
        Post("nudgePlayer", GameOperations.NudgeAsync);
        Post("forfeitGame", GameOperations.ForfeitAsync);

        Post("getLeaderboards", LeaderboardOperations.GetLeaderboardAsync);

        Post("getPushNotifications", PushQueue.GetNotificationsAsync);
        Post("ackPushNotifications", PushQueue.AckNotificationsAsync);

        Post("getPromotion", ToolkitOperations.GetPromotionAsync);
        Post("reporter/reportError", ToolkitOperations.ReportErrorAsync);

        // The lambda throws inside RunAsync, so an unknown path gets an envelope with
        // UnknownOperation and HTTP 200 instead of a 404.
        app.MapFallback(endpoint.Handle(_ => throw new ServiceException(ServiceCodes.UnknownOperation, "Unknown operation")));
    }
}
