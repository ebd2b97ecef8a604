/*
 * Turns the tournament service's JSON text into records whose text, list and nested members
 * replace null with empty values. Read parses with the shared Options and falls back to a new
 * record when the text cannot be used. Property initialisers cover keys the answer leaves out; the
 * setters, with Clean for lists of records, cover an explicit null. Property names are the JSON
 * keys and match case-sensitively, so renaming one silently leaves it at its default.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace KiteDuel.Game.Home;

/// <summary>
/// The tournament service's answers, member for member as the service names them. Every member reads as empty
/// when the answer leaves it out or sends null (texts "", lists empty, records with empty members), so the
/// screens never meet a null. Numbers sent as text ("7") are read as numbers.
/// </summary>
public static class PostData
{
    /// <summary>
    /// Shared, because the serializer caches its type metadata on the options. Text converts to
    /// numbers but not the reverse: "7" fits an int, while a bare 7 sent for a string member raises
    /// JsonException and the whole answer reads as empty. Fields stay excluded, so values enter
    /// through the null-replacing setters.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        IncludeFields = false,
    };

    /// <summary>Reads one answer; malformed or empty text gives an empty record and a log line, never an exception.</summary>
    public static T Read<T>(string? json, Action<string>? log = null) where T : new()
    {
        // Blank text returns before the parser, which would throw on it, and writes no log line.
        if (string.IsNullOrWhiteSpace(json)) return new T();
        try
        {
            // The JSON literal null parses without error to a null reference, so it too becomes a
            // new record.
            return JsonSerializer.Deserialize<T>(json, Options) ?? new T();
        }
        catch (JsonException e)
        {
            log?.Invoke($"tournament answer unreadable as {typeof(T).Name}: {e.Message}");
            // Nothing read before the error is kept: one unreadable value discards the whole
            // answer. The caller then sees defaults, such as error = false, so the log is what
            // tells this from a genuinely empty answer.
            return new T();
        }
    }

    /// <summary>
    /// Null elements become empty records in place, so [null, a] keeps two entries in the same
    /// order, and a null list becomes an empty one. The property holds a new list, not the one
    /// passed to its setter.
    /// </summary>
    private static List<T> Clean<T>(List<T?>? items) where T : class, new() => items?.Select(x => x ?? new T()).ToList() ?? [];

    public sealed class UserDataFinal
    {
        public UserData user_data { get; set => field = value ?? new(); } = new();
    }

    public sealed class UserData
    {
        public string id { get; set => field = value ?? ""; } = "";
        public string user_id { get; set => field = value ?? ""; } = "";
        public string user_fname { get; set => field = value ?? ""; } = "";
        public string user_lname { get; set => field = value ?? ""; } = "";
        public string user_name { get; set => field = value ?? ""; } = "";
        public string user_email_id { get; set => field = value ?? ""; } = "";
        public string user_mobile_no { get; set => field = value ?? ""; } = "";
        public string user_password { get; set => field = value ?? ""; } = "";
        public string user_location { get; set => field = value ?? ""; } = "";
        public string user_verification_status { get; set => field = value ?? ""; } = "";
        public string user_profile_img { get; set => field = value ?? ""; } = "";
        public string user_creation_time { get; set => field = value ?? ""; } = "";
        public string user_updated_time { get; set => field = value ?? ""; } = "";
        public string user_time_stamp { get; set => field = value ?? ""; } = "";
    }

    public sealed class EventDataTest
    {
        public bool error { get; set; }
        public string message { get; set => field = value ?? ""; } = "";
        public EventDescription1 data { get; set => field = value ?? new(); } = new();
    }

    public sealed class EventDescription1
    {
        public List<EventData> weekly { get; set => field = Clean(value!); } = [];
        public List<EventData> daily { get; set => field = Clean(value!); } = [];
        public List<EventData> last_week_winner { get; set => field = Clean(value!); } = [];
    }

    public sealed class EventData
    {
        public string id { get; set => field = value ?? ""; } = "";
        public string event_id { get; set => field = value ?? ""; } = "";
        public string heading { get; set => field = value ?? ""; } = "";
        public string body_text { get; set => field = value ?? ""; } = "";
        /// <summary>1 while the event runs.</summary>
        public int status { get; set; }
        public string start_date { get; set => field = value ?? ""; } = "";
        public string end_date { get; set => field = value ?? ""; } = "";
        public int event_type { get; set; }
        public string server_time { get; set => field = value ?? ""; } = "";
        /// <summary>
        /// Held as text and not parsed here; a nested object in its place would fail the whole
        /// read.
        /// </summary>
        public string winner_json { get; set => field = value ?? ""; } = "";
    }

    public sealed class GetWinnerTest
    {
        public bool error { get; set; }
        public string message { get; set => field = value ?? ""; } = "";
        public GetWinner data { get; set => field = value ?? new(); } = new();
    }

    public sealed class GetWinner
    {
        public List<WinnersData> weekly_winners { get; set => field = Clean(value!); } = [];
        public List<WinnersData> daily_winners { get; set => field = Clean(value!); } = [];
        public List<WinnersData> yesterday_winner { get; set => field = Clean(value!); } = [];
        public List<WinnersData> last_week_winner { get; set => field = Clean(value!); } = [];
        /// <summary>
        /// When the service sends no rank record, this is an empty one with user_rank 0, which lies
        /// outside the ranks counted from 1.
        /// </summary>
        public WinnersData user_weekly_rank { get; set => field = value ?? new(); } = new();
        public WinnersData user_daily_rank { get; set => field = value ?? new(); } = new();
    }

    public sealed class WinnersData
    {
        /// <summary>
        /// A number here, though text in UserData and EventData: 7 and "7" both read, but "" fails
        /// the whole answer.
        /// </summary>
        public int id { get; set; }
        public string user_id { get; set => field = value ?? ""; } = "";
        public string user_fname { get; set => field = value ?? ""; } = "";
        public string user_lname { get; set => field = value ?? ""; } = "";
        public string user_name { get; set => field = value ?? ""; } = "";
        public string user_email_id { get; set => field = value ?? ""; } = "";
        public string user_mobile_no { get; set => field = value ?? ""; } = "";
        public string user_password { get; set => field = value ?? ""; } = "";
        public string user_location { get; set => field = value ?? ""; } = "";
        public string user_verification_status { get; set => field = value ?? ""; } = "";
        public string user_profile_img { get; set => field = value ?? ""; } = "";
        public string user_creation_time { get; set => field = value ?? ""; } = "";
        public string user_updated_time { get; set => field = value ?? ""; } = "";
        public string user_time_stamp { get; set => field = value ?? ""; } = "";
        public string data_user_id { get; set => field = value ?? ""; } = "";
        /// <summary>Kites cut.</summary>
        public int user_score { get; set; }
        /// <summary>1 = first.</summary>
        public int user_rank { get; set; }
    }

    public sealed class Get_OurGame_Data
    {
        public List<OurGameData> ourdata { get; set => field = Clean(value!); } = [];
    }

    public sealed class OurGameData
    {
        public string id { get; set => field = value ?? ""; } = "";
        public string game_icon_link { get; set => field = value ?? ""; } = "";
        public string game_link { get; set => field = value ?? ""; } = "";
    }

    public sealed class TestClass
    {
        public string name { get; set => field = value ?? ""; } = "";
        /// <summary>
        /// A second way to the same value; JsonIgnore keeps the serializer to the single key
        /// "name".
        /// </summary>
        [JsonIgnore] public string Name { get => name; set => name = value; }
    }

    /// <summary>A top-level array sent in the wrapped form {"array": [...]}.</summary>
    public sealed class JsonArrayWrapper<T>
    {
        /// <summary>
        /// T is unconstrained, so Clean cannot be applied: a null list becomes empty, but the
        /// elements stay as read.
        /// </summary>
        public List<T> array { get; set => field = value ?? []; } = [];
    }

    public static class JsonHelperTest
    {
        /// <summary>
        /// The text must already be an object: {"array": [1, 2]} gives two elements, while a bare
        /// [1, 2] does not fit the wrapper and gives an empty list.
        /// </summary>
        public static List<T> FromJson<T>(string? json, Action<string>? log = null) => Read<JsonArrayWrapper<T>>(json, log).array;
    }
}
