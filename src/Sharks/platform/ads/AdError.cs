/*
 * Holds the code and message of a failed ad, set once at construction, for callers to read.
 */
using System.Globalization;

namespace Sharks.Platform.Ads;

/// <summary>Why an ad could not load or show.</summary>
public class AdError
{
    internal AdError(int code, string message) { Code = code; Message = message; }

    public int Code { get; }
    public string Message { get; }
    public string Domain => "com.reef.ads";

    public int GetCode() => Code;
    public string GetMessage() => Message;

    /// <summary>
    /// The doubled braces are format escapes and come out as single ones.
    /// </summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{{ \"Code\": {0}, \"Message\": \"{1}\", \"Domain\": \"{2}\" }}", Code, Message, Domain);
}
