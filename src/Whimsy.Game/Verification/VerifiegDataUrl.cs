using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Whimsy.Game.Verification;

/// <summary>A verification request: one JSON object, members in this order, all strings, no extra whitespace.</summary>
public sealed class VerifiegDataUrl
{
    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        // Names stay readable text in the body instead of \u escapes; HTML-sensitive characters are still escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>The application key.</summary>
    public string appKey = string.Empty;

    /// <summary>Sent as is (empty).</summary>
    public string userId = string.Empty;

    /// <summary>A fresh request id of 32 random decimal digits.</summary>
    public string ai = string.Empty;

    /// <summary>The identity number.</summary>
    public string idNum = string.Empty;

    /// <summary>The name.</summary>
    public string name = string.Empty;

    /// <summary>32 decimal digits from the cryptographic random source.</summary>
    public static string NewAi() => string.Create(32, 0, static (digits, _) =>
    {
        for (var i = 0; i < digits.Length; i++) digits[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
    });

    /// <summary>The request body.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
