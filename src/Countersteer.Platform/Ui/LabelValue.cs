namespace Countersteer.Platform.Ui;

/// <summary>
/// A number a label shows, formatted again only when the number, the format or the label's text changed since it was
/// last shown: HUD figures are set every frame, and most frames they read the same.
/// </summary>
public struct LabelValue<T> where T : struct, IFormattable, IEquatable<T>
{
    private string? _shown;
    private T _value;
    private string? _format;
    private IFormatProvider? _provider;
    private string _prefix, _suffix;

    /// <summary>Shows <paramref name="value"/> formatted, between <paramref name="prefix"/> and <paramref name="suffix"/>.</summary>
    public void Show(TextLabel? label, T value, string? format, IFormatProvider? provider, string prefix = "", string suffix = "")
    {
        if (label == null) return;
        // Someone else writing the label (a reset, another screen) shows through: the next call formats anew.
        if (_shown != null && ReferenceEquals(label.Text, _shown) && value.Equals(_value) && format == _format
            && ReferenceEquals(provider, _provider) && prefix == _prefix && suffix == _suffix) return;
        _value = value;
        _format = format;
        _provider = provider;
        _prefix = prefix;
        _suffix = suffix;
        _shown = prefix + value.ToString(format, provider) + suffix;
        label.Text = _shown;
    }
}
