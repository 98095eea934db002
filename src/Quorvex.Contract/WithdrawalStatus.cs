using System.Globalization;
using System.Text.Json;

namespace Quorvex.Contract;

/// <summary>
/// What the game asks the maker's server about a request it delivered: GET <see cref="PathFor"/> answers
/// <see cref="ContentType"/> <c>{"txid":"…","state":"waiting"|"paid"|"rejected","note":"…","settled":"…Z"|null}</c>
/// for a stored request and 404 for one the server does not know. The transaction number is the only key, so the
/// answer carries nothing the player did not send but the state, the maker's note and when it was settled.
/// </summary>
public static class WithdrawalStatus
{
    public const string PathStart = "/quorvex/withdrawals/";

    /// <summary>The server's route; <c>{txid}</c> is the 18 digits, as the summary carries them.</summary>
    public const string Route = PathStart + "{txid}";

    public const string ContentType = "application/json";

    public const string Waiting = "waiting";
    public const string Paid = "paid";
    public const string Rejected = "rejected";

    /// <summary>The longest note the maker can write, and so the longest the answer carries.</summary>
    public const int MaxNoteLength = 2000;

    /// <summary>The largest answer the game reads: a note at its limit, every unit escaped as \uXXXX, with room to spare.</summary>
    public const int MaxAnswerBytes = 16 * 1024;

    /// <summary>How the settled time is written: UTC, to the second, ending in Z.</summary>
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public static string PathFor(string transactionNumber) => PathStart + transactionNumber;

    /// <summary>The answer's JSON for a request in <paramref name="state"/> (one of the three names).</summary>
    public static string Write(string transactionNumber, string state, string note, DateTimeOffset? settled)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("txid", transactionNumber);
            json.WriteString("state", state);
            json.WriteString("note", note);
            if (settled is { } at)
            {
                json.WriteString("settled", at.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
            }
            else
            {
                json.WriteNull("settled");
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads an answer for <paramref name="transactionNumber"/> strictly: an object with the four members, the same
    /// transaction number, a known state, a note within its limit and a UTC time or null; otherwise the reason.
    /// </summary>
    public static WithdrawalStatusResult Read(string json, string transactionNumber)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return WithdrawalStatusResult.Refused("the answer is not a JSON object");
            }
            if (!Text(root, "txid", out var txid) || txid != transactionNumber)
            {
                return WithdrawalStatusResult.Refused($"the answer is not about TXID #{transactionNumber}");
            }
            if (!Text(root, "state", out var state) || state is not (Waiting or Paid or Rejected))
            {
                return WithdrawalStatusResult.Refused("the answer's state is not waiting, paid or rejected");
            }
            if (!Text(root, "note", out var note) || note.Length > MaxNoteLength)
            {
                return WithdrawalStatusResult.Refused($"the answer's note is missing or longer than {MaxNoteLength} characters");
            }
            if (!root.TryGetProperty("settled", out var settledValue))
            {
                return WithdrawalStatusResult.Refused("the answer has no settled time");
            }
            DateTimeOffset? settled = null;
            if (settledValue.ValueKind != JsonValueKind.Null)
            {
                if (settledValue.ValueKind != JsonValueKind.String
                    || !DateTimeOffset.TryParseExact(settledValue.GetString(), TimeFormat, CultureInfo.InvariantCulture,
                        DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at))
                {
                    return WithdrawalStatusResult.Refused("the answer's settled time is not a UTC time");
                }
                settled = at;
            }
            return WithdrawalStatusResult.Known(new WithdrawalStatusAnswer(txid, state, note, settled));
        }
        catch (JsonException)
        {
            return WithdrawalStatusResult.Refused("the answer is not JSON");
        }
    }

    private static bool Text(JsonElement root, string name, out string value)
    {
        value = "";
        if (!root.TryGetProperty(name, out var member) || member.ValueKind != JsonValueKind.String)
        {
            return false;
        }
        value = member.GetString()!;
        return true;
    }
}
