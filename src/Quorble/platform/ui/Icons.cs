namespace Quorble.Platform;

/// <summary>Code points of the icon font the screens use; <see cref="All"/> is what the host bakes, nothing more.</summary>
public static class Icons
{
    public const int Lightbulb = 0xF0EB, Gavel = 0xF0E3, Undo = 0xF0E2, Pause = 0xF04C, Cog = 0xF013;
    public const int Trophy = 0xF091, Share = 0xF064, Star = 0xF005, StarEmpty = 0xF006;
    public const int VolumeUp = 0xF028, VolumeOff = 0xF026, Bell = 0xF0F3, BellSlash = 0xF1F6;
    public const int PaintBrush = 0xF1FC, Gift = 0xF06B, VideoCamera = 0xF03D, HandPointer = 0xF25A;
    public const int Home = 0xF015, Refresh = 0xF021, Play = 0xF04B, Times = 0xF00D, Check = 0xF00C;
    public const int Clock = 0xF017, Magic = 0xF0D0, Bolt = 0xF0E7, Heart = 0xF004, Gamepad = 0xF11B;
    public const int BarChart = 0xF080, LineChart = 0xF201, Users = 0xF0C0, ThumbsUp = 0xF164, Twitter = 0xF099;
    public const int Sun = 0xF185, Moon = 0xF186, Leaf = 0xF06C, Snowflake = 0xF2DC, Tree = 0xF1BB;
    public const int Facebook = 0xF09A, Camera = 0xF030, Picture = 0xF03E, Bars = 0xF0C9, Trash = 0xF1F8;
    public const int Globe = 0xF0AC, Keyboard = 0xF11C, Question = 0xF128, Mouse = 0xF245;
    /// <summary>A half-filled circle, the usual sign of colour and contrast choices; a speedometer for motion.</summary>
    public const int Adjust = 0xF042, Tachometer = 0xF0E4;
    public const int Film = 0xF008, StepBackward = 0xF048, StepForward = 0xF051, Save = 0xF0C7;
    /// <summary>A letter with a small one beside it: the text size.</summary>
    public const int TextHeight = 0xF034;
    /// <summary>The player's name, the server; on the pad's keyboard: back a character, capitals.</summary>
    public const int User = 0xF007, Cloud = 0xF0C2, ArrowLeft = 0xF060, ArrowUp = 0xF062;

    /// <summary>Every icon above, once: the glyphs the atlas holds. An icon left out here would not be drawn.</summary>
    public static readonly int[] All =
    [
        Lightbulb, Gavel, Undo, Pause, Cog, Trophy, Share, Star, StarEmpty, VolumeUp, VolumeOff, Bell, BellSlash,
        PaintBrush, Gift, VideoCamera, HandPointer, Home, Refresh, Play, Times, Check, Clock, Magic, Bolt, Heart, Gamepad,
        BarChart, LineChart, Users, ThumbsUp, Twitter, Sun, Moon, Leaf, Snowflake, Tree, Facebook, Camera, Picture, Bars,
        Trash, Globe, Keyboard, Question, Mouse, Adjust, Tachometer, Film, StepBackward, StepForward, Save, TextHeight,
        User, Cloud, ArrowLeft, ArrowUp,
    ];
}
