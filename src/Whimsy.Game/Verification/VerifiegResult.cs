using System.Text.Json;

namespace Whimsy.Game.Verification;

/// <summary>The verification service's answer; only <see cref="code"/> is read ("1": verified).</summary>
public sealed class VerifiegResult
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>"1" when verified.</summary>
    public string? code;

    /// <summary>The service's message.</summary>
    public string? msg;

    /// <summary>Extra data.</summary>
    public string? data;

    /// <summary>The answer in <paramref name="body"/>; an answer that is not such an object reads as one without a code (not verified).</summary>
    public static VerifiegResult Parse(string body)
    {
        try
        {
            return JsonSerializer.Deserialize<VerifiegResult>(body, Json) ?? new VerifiegResult();
        }
        catch (JsonException)
        {
            return new VerifiegResult();
        }
    }
}
