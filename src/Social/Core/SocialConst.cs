namespace OrvastiSocial;

/// <summary>
/// The social service's hosts: the base address of the production and of the development service (scheme, host
/// and port, no path). The chat websocket lives on the same host ("ws" or "wss" by the scheme). The endpoint
/// tables are built from these the first time they are read after a change. They are settings of the process,
/// kept for the whole run (a new game host keeps them too).
/// </summary>
public static class SocialHosts
{
    public static string? Production { get; private set; }
    public static string? Development { get; private set; }

    /// <summary>Sets both hosts (the development one defaults to the production one); false and why when one is not usable.</summary>
    public static bool TryConfigure(string production, string? development, out string? error)
    {
        development ??= production;
        if (!TryNormalize(production, out var prod, out error) || !TryNormalize(development, out var dev, out error)) return false;
        Production = prod;
        Development = dev;
        SocialConst.Rebuild();
        SocialConstDev.Rebuild();
        return true;
    }

    /// <summary>Throws <see cref="ArgumentException"/> when a host is not usable.</summary>
    public static void Configure(string production, string? development = null)
    {
        if (!TryConfigure(production, development, out var error)) throw new ArgumentException(error);
    }

    /// <summary>An absolute http or https address without credentials, query or fragment; its path is dropped.</summary>
    public static bool TryNormalize(string? text, out string host, out string? error)
    {
        host = "";
        error = null;
        if (!Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            error = $"The social host \"{text}\" is not an http or https address";
            return false;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.AbsolutePath != "/")
        {
            error = $"The social host \"{text}\" must be a bare address such as http://127.0.0.1:5480 (no path, query or credentials)";
            return false;
        }
        host = uri.GetLeftPart(UriPartial.Authority);
        return true;
    }
}

/// <summary>
/// Every endpoint of the social service on one host. Built once per host and never changed; placeholders in
/// braces are replaced by the caller (escaped with <see cref="Uri.EscapeDataString"/>).
/// </summary>
public sealed class SocialEndpointTable
{
    public SocialEndpointTable(string hostBase)
    {
        hostBase = (hostBase ?? "").TrimEnd('/');
        HealthCheckEp = hostBase;
        Api = hostBase + "/proxy/api/v1";
        PlayerApi = Api + "/player";
        PlayerEp = PlayerApi;
        PlayerUp = PlayerApi + "/save";
        GetPlayerWithSocialIDEp = PlayerApi + "/{socialId}/detail";
        LeaderboardEp = Api + "/leaderboard";
        PlayerScoreEp = LeaderboardEp + "/{id}/score";
        BoardEp = LeaderboardEp + "/get_board_ext";
        EventGroupEp = LeaderboardEp + "/get_group";
        UserEp = LeaderboardEp + "/get_user";
        TournamentEp = Api + "/tournament";
        TournamentsAll = TournamentEp + "/all";
        TournamentsMine = TournamentEp + "/mine";
        TournamentsResult = TournamentEp + "/result";
        TournamentAddScoreEp = TournamentEp + "/score";
        TournamentAddScoresEp = TournamentEp + "/scores";
        TournamentInit = TournamentEp + "/init";
        TournamentGetBoardEp = TournamentEp + "/get_board";
        TournamentJoinEp = TournamentEp + "/join";
        TournamentClaimEp = TournamentEp + "/result/claim";
        TournamentRefreshEp = TournamentEp + "/refresh";
        TournamentGetStatesEp = TournamentEp + "/states";
        HonorWallEp = Api + "/honorwall";
        HonorWallGrantEp = HonorWallEp + "/grant";
        TeamEp = Api + "/team";
        GetTeamsEp = TeamEp + "/suggest";
        SearchTeamsEp = TeamEp + "/search";
        GetTeamDetailEp = TeamEp + "/detail";
        JoinTeamEp = TeamEp + "/join";
        CreateTeamEp = TeamEp + "/create";
        UpdateTeamEp = TeamEp + "/update";
        LeaveTeamEp = TeamEp + "/leave";
        PromoteTeamMemberEp = TeamEp + "/promote_member";
        DemoteTeamMemberEp = TeamEp + "/demote_member";
        KickTeamMemberEp = TeamEp + "/kick_member";
        AcceptJoinEp = TeamEp + "/accept";
        RejectJoinEp = TeamEp + "/reject";
        JoinRequestsEp = TeamEp + "/join_requests";
        PlayerJoinRequestsEp = TeamEp + "/player_join_requests";
        ChatEp = WebSocketBase(hostBase) + "/chat_server/api/v1";
        IncrementStatEp = TeamEp + "/stat/increment";
        GetInboxEp = Api + "/inbox/get";
        InboxReadEp = Api + "/inbox/mark_as_read";
    }

    public string Api { get; }
    public string PlayerApi { get; }
    public string PlayerEp { get; }
    public string PlayerUp { get; }
    public string GetPlayerWithSocialIDEp { get; }
    public string LeaderboardEp { get; }
    public string PlayerScoreEp { get; }
    public string BoardEp { get; }
    public string EventGroupEp { get; }
    public string UserEp { get; }
    public string TournamentEp { get; }
    public string TournamentsAll { get; }
    public string TournamentsMine { get; }
    public string TournamentsResult { get; }
    public string TournamentAddScoreEp { get; }
    public string TournamentAddScoresEp { get; }
    public string TournamentInit { get; }
    public string TournamentGetBoardEp { get; }
    public string TournamentJoinEp { get; }
    public string TournamentClaimEp { get; }
    public string TournamentRefreshEp { get; }
    public string TournamentGetStatesEp { get; }
    public string HonorWallEp { get; }
    public string HonorWallGrantEp { get; }
    public string HealthCheckEp { get; }
    public string TeamEp { get; }
    public string GetTeamsEp { get; }
    public string SearchTeamsEp { get; }
    public string GetTeamDetailEp { get; }
    public string JoinTeamEp { get; }
    public string CreateTeamEp { get; }
    public string UpdateTeamEp { get; }
    public string LeaveTeamEp { get; }
    public string PromoteTeamMemberEp { get; }
    public string DemoteTeamMemberEp { get; }
    public string KickTeamMemberEp { get; }
    public string AcceptJoinEp { get; }
    public string RejectJoinEp { get; }
    public string JoinRequestsEp { get; }
    public string PlayerJoinRequestsEp { get; }
    public string ChatEp { get; }
    public string IncrementStatEp { get; }
    public string GetInboxEp { get; }
    public string InboxReadEp { get; }

    /// <summary>Puts one caller text into a placeholder of an endpoint, escaped for a URL path.</summary>
    public static string Fill(string endpoint, string placeholder, string value) =>
        endpoint.Replace(placeholder, Uri.EscapeDataString(value ?? ""), StringComparison.Ordinal);

    private static string WebSocketBase(string hostBase) =>
        hostBase.StartsWith("https://", StringComparison.OrdinalIgnoreCase) ? "wss://" + hostBase[8..]
        : hostBase.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ? "ws://" + hostBase[7..]
        : hostBase;
}

/// <summary>The production endpoints (<see cref="SocialHosts.Production"/>).</summary>
public static class SocialConst
{
    private static SocialEndpointTable? _table;

    public static SocialEndpointTable Table => _table ??= new SocialEndpointTable(SocialHosts.Production ?? "");

    internal static void Rebuild() => _table = null;
}

/// <summary>The development endpoints (<see cref="SocialHosts.Development"/>): the same paths on the other host.</summary>
public static class SocialConstDev
{
    private static SocialEndpointTable? _table;

    public static SocialEndpointTable Table => _table ??= new SocialEndpointTable(SocialHosts.Development ?? "");

    internal static void Rebuild() => _table = null;
}
