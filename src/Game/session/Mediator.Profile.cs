using System.Collections;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking;

public partial class Mediator : Component
{
    public const string ProfilePath = "/" + Contract.ServicePaths.Profile;
    public const int ProfileTimeoutMilliseconds = 12000;
    public const string TicketPreferenceKey = "sso_ticket";
    public const string TicketHeader = "X-Kestova-Ticket";
    public const string ProfileFailedLine = "Profile nickname update failed: ";

    private const string NicknamePreferenceKey = "username";
    private const string NicknameNotDefined = "UserNameIsNotDefined";

    /// <summary>The profile service's address, requests going to its path <see cref="ProfilePath"/>; null takes the build settings' address.</summary>
    public string? profileServiceURL;

    public int profileTimeoutMilliseconds = ProfileTimeoutMilliseconds;

    /// <summary>
    /// Writes the stored nickname into the player's profile. The request runs as a task of this
    /// component, so a slow service never holds up the frame loop.
    /// </summary>
    public void PostUserNameToProfile() => StartTask(PostUserNameToProfileRequest());

    public IEnumerator PostUserNameToProfileRequest()
    {
        if (preferenceStore is null)
        {
            Log.Error(ProfileFailedLine + "no preference store is set");
            yield break;
        }
        // the coordinator's copy, as last read from the store
        var nickname = username ?? preferenceStore.GetString(NicknamePreferenceKey, NicknameNotDefined);
        var ticket = preferenceStore.GetString(TicketPreferenceKey, "");

        var request = CreateProfileRequest(profileServiceURL ?? BuildSettings.Of(Context).profileServiceUrl, nickname, ticket, profileTimeoutMilliseconds);
        try
        {
            request.Send();
            yield return request;
            if (request.Error is not null)
                Log.Error(WithoutTicket(ProfileFailedLine + FailureText(request), ticket));
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>The profile POST, headers in the order the service expects.</summary>
    public static WebRequest CreateProfileRequest(string serviceUrl, string nickname, string ticket, int timeoutMilliseconds)
    {
        var request = WebRequest.Post((serviceUrl ?? "").TrimEnd('/') + ProfilePath, ProfileBody(nickname));
        request.TimeoutMilliseconds = timeoutMilliseconds;
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader(TicketHeader, ticket ?? "");
        request.SetRequestHeader("Cache-Control", "no-cache");
        return request;
    }

    public static string ProfileBody(string nickname) =>
        "{ \"Entry\": [ {\"Key\": \"nick\", \"Value\":\"" + JsonStringBody(nickname ?? "") + "\" } ]}";

    private static string FailureText(WebRequest request)
    {
        var answer = request.Text;
        return string.IsNullOrEmpty(answer) ? request.Error! : request.Error + "\n" + answer;
    }

    // The ticket is a credential: whatever a server or the network stack puts into a failure text, it never reaches the log.
    private static string WithoutTicket(string text, string ticket) =>
        string.IsNullOrEmpty(ticket) ? text : text.Replace(ticket, "[ticket]", StringComparison.Ordinal);
}
