using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

/// <summary>Every text of a backend answer bounded and cleaned before any caller shows or saves it.</summary>
internal static class ServerAnswers
{
    /// <summary>
    /// The answer with its texts cleaned. The token is checked where it is saved and the name where it is
    /// taken; the embedded JSON is parsed, not shown, and bounded by the answer's size cap.
    /// </summary>
    public static Response_STRUCT Cleaned(Response_STRUCT answer)
    {
        answer.error = ServerText.Clean(answer.error, ServerText.MaxMessageLength);
        var r = answer.result;
        r.error = ServerText.Clean(r.error, ServerText.MaxMessageLength);
        r.message = ServerText.Clean(r.message, ServerText.MaxMessageLength);
        r.location = ServerText.Clean(r.location, ServerText.MaxLocationLength);
        r.avatar = ServerText.Clean(r.avatar, ServerText.MaxShortLength);
        r.total_coin_quantity = ServerText.Clean(r.total_coin_quantity, ServerText.MaxShortLength);
        r.last_version = ServerText.Clean(r.last_version, ServerText.MaxShortLength);
        r.optional_version = ServerText.Clean(r.optional_version, ServerText.MaxShortLength);
        r.url = ServerText.Clean(r.url, ServerText.MaxAddressLength);
        answer.result = r;
        return answer;
    }
}
