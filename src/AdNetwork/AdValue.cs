/*
 * Immutable record of one impression's earnings, so a show's paid listeners can share one
 * instance.
 */
namespace AdNetwork;

/// <summary>What an impression earned, in millionths of the currency unit.</summary>
public sealed class AdValue
{
    public enum PrecisionType { Unknown = 0, Estimated = 1, PublisherProvided = 2, Precise = 3 }

    /// <summary>
    /// Whole micros: 1,500,000 means 1.5 units of CurrencyCode.
    /// </summary>
    public long ValueMicros { get; }
    public string CurrencyCode { get; }
    public PrecisionType Precision { get; }

    public AdValue(long valueMicros, string currencyCode, PrecisionType precision)
    {
        ValueMicros = valueMicros;
        // Null becomes empty, so CurrencyCode is never null.
        CurrencyCode = currencyCode ?? "";
        Precision = precision;
    }

    public override string ToString() => $"{ValueMicros} micros {CurrencyCode} ({Precision})";
}
