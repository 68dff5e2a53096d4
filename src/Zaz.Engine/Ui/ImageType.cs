namespace Zaz.Engine;

/// <summary>How an image covers its rectangle; <see cref="Sliced"/> keeps a picture's borders, and draws a picture without any as <see cref="Simple"/>.</summary>
public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
