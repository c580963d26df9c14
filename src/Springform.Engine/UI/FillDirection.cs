namespace Springform.Engine;

/// <summary>Which edge a partly filled image grows from.</summary>
public enum FillDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}
