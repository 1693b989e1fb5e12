namespace Propwash.Engine.UI;

/// <summary>
/// How much of an <see cref="Image"/> is drawn for its <see cref="Image.FillAmount"/>: all of it, a strip
/// growing across or up from <see cref="Image.FillOrigin"/>, or a pie slice sweeping round the centre.
/// </summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }
