using System.Globalization;

namespace Pitwall.Client.Services.Ads;

/// <summary>
/// The desktop's stand-in network: how long it takes to start (or never), whether it has an advert, how long an
/// advert runs and how it ends. Read from "PITWALL_ADS" ("outcome=skipped;init=2;seconds=5;available=false"), so every
/// path can be reached from the desktop.
/// </summary>
public sealed class LocalAdNetworkSettings
{
    public const string ENVIRONMENT_VARIABLE = "PITWALL_ADS";

    /// <summary>Seconds before the network reports its start; negative: never.</summary>
    public double InitDelaySeconds { get; init; } = 1.0;
    public bool Available { get; init; } = true;
    public double AdvertSeconds { get; init; } = 5.0;
    public LocalAdvertOutcome Outcome { get; init; } = LocalAdvertOutcome.Watched;
    /// <summary>What each impression earns, in "USD".</summary>
    public double Revenue { get; init; } = 0.01;

    public static LocalAdNetworkSettings FromEnvironment() => Parse(Environment.GetEnvironmentVariable(ENVIRONMENT_VARIABLE));

    /// <summary>Reads "key=value" pairs split by ";"; an unknown key or bad value is ignored and the default kept.</summary>
    public static LocalAdNetworkSettings Parse(string? text)
    {
        double init = 1.0, seconds = 5.0, revenue = 0.01;
        bool available = true;
        LocalAdvertOutcome outcome = LocalAdvertOutcome.Watched;
        foreach (string part in (text ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] kv = part.Split('=', 2, StringSplitOptions.TrimEntries);
            if (kv.Length != 2)
                continue;
            string value = kv[1];
            switch (kv[0].ToLowerInvariant())
            {
                case "init":
                    if (value.Equals("never", StringComparison.OrdinalIgnoreCase))
                        init = -1;
                    else if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double i))
                        init = i;
                    break;
                case "seconds":
                    if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0)
                        seconds = s;
                    break;
                case "revenue":
                    if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double r) && r >= 0)
                        revenue = r;
                    break;
                case "available":
                    if (bool.TryParse(value, out bool a))
                        available = a;
                    break;
                case "outcome":
                    if (Enum.TryParse(value, ignoreCase: true, out LocalAdvertOutcome o) && Enum.IsDefined(o))
                        outcome = o;
                    break;
            }
        }
        return new LocalAdNetworkSettings { InitDelaySeconds = init, AdvertSeconds = seconds, Revenue = revenue, Available = available, Outcome = outcome };
    }
}
