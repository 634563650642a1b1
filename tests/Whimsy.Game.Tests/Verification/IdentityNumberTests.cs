/*
 * Checks the validation of Chinese identity numbers, both the 18-character form with its check
 * character and the older 15-digit form. Valid numbers are built by asking the code for the check
 * character of the first 17 digits; malformed ones each break one rule. Because a number built
 * that way cannot prove the check character itself right, the last test compares verdicts with a
 * separate Python module, or with fixed examples where that module cannot be run.
 */
using System.Diagnostics;
using Whimsy.Game.Verification;

namespace Whimsy.Game.Tests.Verification;

public sealed class IdentityNumberTests
{
    // Region 11, four digits, the birth date, three digits, then the check character the rule gives.
    private static string Valid18(string birth, string sequence = "123")
    {
        var first17 = "110105" + birth + sequence;
        return first17 + CertificationCheckIDCard.CheckCharacter(first17);
    }

    [Fact]
    public void A_number_with_the_computed_check_character_passes_and_any_other_last_character_fails()
    {
        var id = Valid18("20040610");
        Assert.True(CertificationCheckIDCard.IsIDCard(id));
        // Leaves out the right character in both cases, because x and X count as the same one.
        foreach (var other in "0123456789xX".Where(c => char.ToLowerInvariant(c) != id[17]))
            Assert.False(CertificationCheckIDCard.IsIDCard18(id[..17] + other), $"{id[..17]}{other}");
    }

    [Fact]
    public void A_check_character_of_ten_is_x_in_either_case()
    {
        // Tries the sequences in order until one yields x. Here 000 gives a sum of 121 and
        // remainder 0, while 001 gives 123 and remainder 2, which the standard writes as x.
        var sequence = Enumerable.Range(0, 1000).Select(n => n.ToString("D3", System.Globalization.CultureInfo.InvariantCulture))
            .First(s => CertificationCheckIDCard.CheckCharacter("110105" + "20040610" + s) == 'x');
        var first17 = "11010520040610" + sequence;
        Assert.True(CertificationCheckIDCard.IsIDCard18(first17 + "x"));
        Assert.True(CertificationCheckIDCard.IsIDCard18(first17 + "X"));
    }

    [Theory]
    [InlineData("11010520040610123")]    // 17 digits
    [InlineData("1101052004061012345")]  // 19 characters
    [InlineData("001105200406101234")]   // region 00
    [InlineData("991105200406101234")]   // region 99
    [InlineData("110105200402301234")]   // 30 February
    [InlineData("+11052004061012345")]   // a sign is not a digit
    [InlineData(" 11052004061012345")]
    [InlineData("1101052004061x1234")]   // x only as the last character
    [InlineData("")]
    [InlineData(null)]
    [InlineData("110105800230123")]      // 15 digits, 30 February 1980
    [InlineData("010105800101123")]      // 15 digits, leading 0
    public void Malformed_numbers_fail(string? id)
    {
        // Applies to the three all-digit rows of 18: region 00, region 99 and 30 February. Without
        // a matching check character they could be refused for that instead of for the rule they
        // stand for. Rows with an x, a sign or a space keep their text.
        if (id is { Length: 18 } && !id.Contains('x', StringComparison.Ordinal) && id[0] != '+' && id[0] != ' ')
            id = id[..17] + CertificationCheckIDCard.CheckCharacter(id); // only the rule under test is broken
        Assert.False(CertificationCheckIDCard.IsIDCard(id));
    }

    [Fact]
    public void A_fifteen_digit_number_reads_its_birth_year_in_the_1900s()
    {
        // The two-digit year gets 19 in front: 800229 reads as 29 February 1980, and 000229 as 29
        // February 1900, a day that did not exist.
        Assert.True(CertificationCheckIDCard.IsIDCard("110105800229123")); // 1980 was a leap year
        Assert.False(CertificationCheckIDCard.IsIDCard("110105000229123")); // 1900 was not
    }

    // An independent judge: python-stdnum's Chinese resident identity card module, where installed.
    [Fact]
    public void Check_characters_agree_with_an_independent_implementation()
    {
        const string python = "/usr/bin/python3";
        // Null here means that Python is missing or that the import failed.
        var probe = Run(python, "-c \"import stdnum.cn.ric\"", "");
        if (probe is null)
        {
            // Without it, the standard's published examples stand in.
            Assert.True(CertificationCheckIDCard.IsIDCard18("11010519491231002X"));
            Assert.True(CertificationCheckIDCard.IsIDCard18("440524188001010014"));
            Assert.False(CertificationCheckIDCard.IsIDCard18("110105194912310021"));
            return;
        }
        // The fixed seed gives the same 3000 numbers on every run, so a mismatch can be repeated.
        var random = new Random(11643);
        var ids = Enumerable.Range(0, 3000).Select(_ =>
        {
            // The offsets stay below 20000 days, so the dates are real ones from 1950 to 2004 and
            // only the last character decides the verdict.
            var birth = new DateTime(1950, 1, 1).AddDays(random.Next(20000)).ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
            return "110105" + birth + random.Next(1000).ToString("D3", System.Globalization.CultureInfo.InvariantCulture) + "0123456789xX"[random.Next(12)];
        }).ToArray();
        var verdicts = Run(python, "-c \"import sys, stdnum.cn.ric as r; print(''.join('1' if r.is_valid(l.strip()) else '0' for l in sys.stdin))\"", string.Join("\n", ids))!.Trim();
        // One verdict is printed per input line; comparing lengths first tells a broken exchange
        // from a real disagreement.
        Assert.Equal(ids.Length, verdicts.Length);
        var ours = string.Concat(ids.Select(id => CertificationCheckIDCard.IsIDCard18(id) ? '1' : '0'));
        Assert.Equal(verdicts, ours);
        // About one number in eleven should be valid, some 273 of 3000, since x can be hit by two
        // of the twelve characters.
        Assert.InRange(ours.Count(c => c == '1'), 100, 1000); // both verdicts are well represented
    }

    /// <summary>
    /// Gives the program's standard output, or null if the file does not exist or the exit code is
    /// not zero.
    /// </summary>
    private static string? Run(string file, string arguments, string input)
    {
        if (!File.Exists(file)) return null;
        using var process = Process.Start(new ProcessStartInfo(file, arguments) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true })!;
        process.StandardInput.Write(input);
        // Closing the input marks its end; the script reads to that point before it prints, so the
        // read below would otherwise never finish.
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? output : null;
    }
}
