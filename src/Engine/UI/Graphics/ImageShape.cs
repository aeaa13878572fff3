namespace Engine;

/// <summary>What an <see cref="Image"/> draws inside its rectangle.</summary>
public enum ImageShape
{
    Rectangle,
    /// <summary>Corners rounded by <see cref="Image.cornerRadius"/> canvas units.</summary>
    RoundedRectangle,
    /// <summary>The circle inscribed in the rectangle (radius: half the smaller side).</summary>
    Circle,
    /// <summary>An inscribed circle's outline, <see cref="Image.ringThickness"/> of the radius thick.</summary>
    Ring,
    /// <summary>A named picture (<see cref="Image.icon"/>, one of <see cref="UiIcons"/>) drawn by the host.</summary>
    Icon,
}
