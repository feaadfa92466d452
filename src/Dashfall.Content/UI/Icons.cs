namespace Dashfall.Content.UI;

/// <summary>
/// The interface's icons: glyphs of Font Awesome 4.7 (SIL OFL 1.1) merged into the game font at their own
/// private-use codepoints, so they take the text's size, colour and outline.
/// </summary>
public static class Icons
{
    public const string Attack = "\uF0E7";
    public const string Defense = "\uF132";
    public const string Weapons = "\uF0E3";
    public const string Skins = "\uF007";
    public const string Settings = "\uF013";
    public const string SoundOn = "\uF028";
    public const string SoundOff = "\uF026";
    public const string Video = "\uF04B";
    public const string Lock = "\uF023";
    public const string Heart = "\uF004";
    public const string Star = "\uF005";
    public const string Close = "\uF00D";
    public const string Privacy = "\uF023";
    public const string Admin = "\uF0AD";
    public const string Fullscreen = "\uF065";
    public const string Language = "\uF0AC";
    public const string Controls = "\uF11B";
    public const string AntiAliasing = "\uF0D0";

    public static readonly string[] All = { Attack, Defense, Weapons, Skins, Settings, SoundOn, SoundOff, Video, Lock, Heart, Star, Close, Admin, Fullscreen, Language, Controls, AntiAliasing };
}
