/*
 * Groups four state colours in a mutable struct, so assigning a block copies them all.
 */
using Vantorra.Engine.Mathematics;

namespace Vantorra.Engine.UI;

/// <summary>Colours a control's target graphic takes in each state.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;

    /// <summary>
    /// Built anew on each read, so editing one result leaves later reads unchanged.
    /// </summary>
    public static ColorBlock Default => new ColorBlock
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}
