/*
 * Gathers the layout numbers and colours of the inspector so that its panels and rows agree.
 * InspectorRowView computes its columns from these constants, so CaptionWidth, ValueX and
 * SliderValueWidth have to be changed with each other in mind.
 */
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Inspector;

/// <summary>Sizes (in the inspector canvas's units) and colours of the inspector's panels and rows.</summary>
internal static class InspectorStyle
{
    public const float Margin = 8;
    public const float TitleHeight = 30;
    public const float HierarchyWidth = 300;
    public const float DetailWidth = 460;
    public const float ObjectRowHeight = 22;
    public const float Indent = 14;
    public const float ComponentRowHeight = 28;
    public const float HeadingRowHeight = 24;
    public const float FieldRowHeight = 22;
    public const float CommandRowHeight = 28;
    /// <summary>
    /// Right edge of a field's caption, measured from the row's left; it has to stay below ValueX,
    /// or captions run into values.
    /// </summary>
    public const float CaptionWidth = 190;
    public const float ValueX = 206;
    public const float SliderValueWidth = 60;
    public const float TextSize = 15;
    public const float TitleSize = 17;

    public static readonly Rgba Background = new(22, 24, 32, 236);
    public static readonly Rgba TitleBar = new(36, 40, 54);
    public static readonly Rgba ComponentStrip = new(48, 54, 72);
    public static readonly Rgba Selection = new(60, 90, 160);
    public static readonly Rgba NoFace = new(0, 0, 0, 0);
    public static readonly Rgba Text = new(235, 236, 240);
    public static readonly Rgba Dim = new(130, 134, 148);
    public static readonly Rgba Caption = new(196, 200, 212);
    public static readonly Rgba Heading = new(230, 200, 120);
    /// <summary>
    /// Serves both as a slider's track and as the face of a switch that is off, so a change shows
    /// in both.
    /// </summary>
    public static readonly Rgba Track = new(44, 48, 62);
    public static readonly Rgba Fill = new(90, 160, 220);
    public static readonly Rgba ButtonFace = new(72, 78, 98);
    public static readonly Rgba ToggleOn = new(90, 200, 120);
}
