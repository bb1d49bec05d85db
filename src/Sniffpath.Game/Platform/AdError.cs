using System.Globalization;

namespace Sniffpath.Game.Platform;

/// <summary>
/// Why an ad operation failed. <see cref="Message"/> is the short text; <see cref="ToString"/> is
/// the full text (code, domain, message and cause) that goes into detailed log lines.
/// </summary>
public class AdError(int code, string domain, string message, AdError? cause = null)
{
    public int Code { get; } = code;

    public string Domain { get; } = domain;

    public string Message { get; } = message;

    public AdError? Cause { get; } = cause;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{{ Code: {Code}, Domain: {Domain}, Message: {Message}, Cause: {(Cause is null ? "none" : Cause.ToString())} }}");
}

/// <summary>A failed load, with what the network answered.</summary>
public sealed class LoadAdError(int code, string domain, string message, ResponseInfo? responseInfo = null)
    : AdError(code, domain, message)
{
    public ResponseInfo? ResponseInfo { get; } = responseInfo;

    public override string ToString() =>
        ResponseInfo is null ? base.ToString() : $"{base.ToString()} Response: {ResponseInfo}";
}

/// <summary>Why the ad inspector could not open.</summary>
public sealed class AdInspectorError(int code, string domain, string message) : AdError(code, domain, message);
