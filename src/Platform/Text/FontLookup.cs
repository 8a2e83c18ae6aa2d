using System.Diagnostics;
using Platform.Diagnostics;

namespace Platform.Text;

/// <summary>Runs a program with an argument list (never through a shell); null when it cannot run or fails.</summary>
public interface IProcessRunner
{
    string? Run(string program, IReadOnlyList<string> arguments);
}

/// <summary>
/// Finds the font file for a family through fontconfig, once per family. A match counts only when its family equals
/// the request, ignoring case; otherwise "DejaVu Sans Mono" (for names containing "Mono") or "DejaVu Sans" stands in.
/// A request ending in " Bold" that names no family of its own asks for the family before it at bold weight, and its
/// stand-in is bold too. With no file at all the answer is null and one warning says the built-in font is used.
/// </summary>
public sealed class FontLookup
{
    public const string MonospaceFallback = "DejaVu Sans Mono";
    public const string ProportionalFallback = "DejaVu Sans";
    public const string BoldSuffix = " Bold";

    private readonly IProcessRunner _runner;
    private readonly Dictionary<string, string?> _files = new(StringComparer.OrdinalIgnoreCase);
    private bool _warnedBuiltIn;

    public FontLookup(IProcessRunner? runner = null)
    {
        _runner = runner ?? new SystemProcessRunner();
    }

    /// <summary>The font file for a family, or null for the built-in font.</summary>
    public string? FileFor(string family)
    {
        if (_files.TryGetValue(family, out string? cached))
        {
            return cached;
        }

        string? file = Match(family);
        if (file is null)
        {
            string fallback = (family.Contains("Mono", StringComparison.OrdinalIgnoreCase) ? MonospaceFallback : ProportionalFallback)
                + (IsBold(family) ? BoldSuffix : "");
            file = _files.TryGetValue(fallback, out string? known) ? known : Match(fallback);
            _files[fallback] = file;
        }

        if (file is null && !_warnedBuiltIn)
        {
            _warnedBuiltIn = true;
            Log.Warning($"[Text] No font file was found for \"{family}\" or its fallback; text uses the built-in font (ASCII only).");
        }

        _files[family] = file;
        return file;
    }

    private static bool IsBold(string family) => family.Length > BoldSuffix.Length && family.EndsWith(BoldSuffix, StringComparison.OrdinalIgnoreCase);

    // fontconfig keeps the weight apart from the family: "DejaVu Sans Bold" is the family "DejaVu Sans" at weight bold.
    private string? Match(string family) =>
        ExactMatch(family, family) ?? (IsBold(family) ? ExactMatch(family[..^BoldSuffix.Length], family[..^BoldSuffix.Length] + ":bold") : null);

    private string? ExactMatch(string family, string pattern)
    {
        string? answer = _runner.Run("fc-match", new[] { "-f", "%{family}\n%{file}", pattern });
        if (answer is null)
        {
            return null;
        }

        string[] lines = answer.Split('\n', 2);
        if (lines.Length < 2 || lines[1].Trim().Length == 0)
        {
            return null;
        }

        foreach (string name in lines[0].Split(','))
        {
            if (string.Equals(name.Trim(), family, StringComparison.OrdinalIgnoreCase))
            {
                return lines[1].Trim();
            }
        }

        return null;
    }

    private sealed class SystemProcessRunner : IProcessRunner
    {
        public string? Run(string program, IReadOnlyList<string> arguments)
        {
            try
            {
                var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
                foreach (string argument in arguments)
                {
                    start.ArgumentList.Add(argument);
                }

                using Process? process = Process.Start(start);
                if (process is null)
                {
                    return null;
                }

                string output = process.StandardOutput.ReadToEnd();
                return process.WaitForExit(2000) && process.ExitCode == 0 ? output : null;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
        }
    }
}
