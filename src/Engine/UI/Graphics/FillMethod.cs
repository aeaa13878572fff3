namespace Engine;

/// <summary>How an image shows its <see cref="Image.fillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>No fill: the whole shape is drawn.</summary>
    None,
    /// <summary>A part of the width, from the left (or the right for <see cref="FillOrigin.Right"/>).</summary>
    Horizontal,
    /// <summary>A part of the height, from the bottom (or the top for <see cref="FillOrigin.Top"/>).</summary>
    Vertical,
    /// <summary>A pie sector of the inscribed circle, from <see cref="Image.fillOrigin"/> round.</summary>
    Radial360,
}
