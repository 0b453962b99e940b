using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Engine.UI;

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A string drawn in its rectangle.</summary>
public sealed class Text : Component
{
    private string _value = "";
    private char[] _chars = [];
    private int _charCount;
    private bool _fromChars;

    public string Value
    {
        get
        {
            if (_fromChars)
            {
                _value = new string(_chars, 0, _charCount);
                _fromChars = false;
            }
            return _value;
        }
        set
        {
            _value = value ?? "";
            _fromChars = false;
        }
    }

    /// <summary>
    /// Sets the text from characters written into a buffer (a time worked out at the finish), keeping them in a
    /// buffer of its own rather than a new string; reading <see cref="Value"/> makes the string then.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, _chars.Length * 2)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _fromChars = true;
    }

    /// <summary>Makes room for <paramref name="length"/> characters, so that <see cref="SetChars"/> during play allocates nothing.</summary>
    public void ReserveChars(int length)
    {
        if (_chars.Length < length) Array.Resize(ref _chars, length);
    }

    /// <summary>The characters shown: <see cref="Value"/>'s, or those last given to <see cref="SetChars"/>.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _charCount) : _value.AsSpan();
    /// <summary>Reference pixels.</summary>
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Enabled { get; set; } = true;
    /// <summary>Wraps at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;
}
