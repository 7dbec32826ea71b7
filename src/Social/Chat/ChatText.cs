namespace OrvastiSocial.Chat;

/// <summary>Text helpers shared by the chat's log lines.</summary>
internal static class ChatText
{
    /// <summary>The address without its query: the query carries the access token, which never reaches a log.</summary>
    public static string WithoutQuery(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        int query = url.IndexOf('?');
        return query < 0 ? url : url[..query];
    }

    /// <summary>The text, or its first <paramref name="keep"/> characters and "..." when it is longer than <paramref name="limit"/>.</summary>
    public static string Cut(string text, int limit, int keep) => text.Length > limit ? text[..keep] + "..." : text;
}
