namespace Bluelight.Game.Flow.Save;

/// <summary>Names and codes shared by the record writer and reader.</summary>
internal static class SaveRecordFormat
{
    // Record type codes of the binary record format.
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;

    // Member kinds.
    public const byte BinaryTypePrimitive = 0;
    public const byte BinaryTypeClass = 4;

    // Primitive type codes.
    public const byte PrimitiveBoolean = 1;
    public const byte PrimitiveInt32 = 8;
    public const byte PrimitiveSingle = 11;

    public const int RootId = 1;
    public const int LibraryId = 2;
    public const int EnumValueId = 3;

    public const int MinimumBufferSize = 256;

    // The simple assembly name only: a version in it would change the stored bytes on
    // every release. The class names carry no namespace: they are part of the stored format.
    public const string LibraryName = "Bluelight.Game";
    public const string SettingsClassName = "SettingsStore";
    public const string AnalyticsClassName = "AnalyticsStore";
    public const string ControlMethodsClassName = "GameManager+ControlMethods";
    public const string EnumValueMemberName = "value__";

    public static readonly string[] SettingsMembers =
    [
        nameof(SettingsStore.SoundEnabled),
        nameof(SettingsStore.MusicEnabled),
        nameof(SettingsStore.ControlMethod),
        nameof(SettingsStore.IsRightHanded),
    ];

    public static readonly string[] AnalyticsMembers =
    [
        nameof(AnalyticsStore.TotalPlays),
        nameof(AnalyticsStore.TotalPlayTime),
        nameof(AnalyticsStore.TotalLaunches),
        nameof(AnalyticsStore.TotalCompleted),
        nameof(AnalyticsStore.TotalFailed),
        nameof(AnalyticsStore.TotalSkipped),
        nameof(AnalyticsStore.TotalRetries),
        nameof(AnalyticsStore.LastSelectedVehicleID),
        nameof(AnalyticsStore.TotalLevelsUnlocked),
        nameof(AnalyticsStore.HasSeenIntroTutorial),
        nameof(AnalyticsStore.HasSelectedControls),
    ];

    /// <summary>Primitive code of each analytics member, in member order.</summary>
    public static readonly byte[] AnalyticsPrimitives =
    [
        PrimitiveInt32, PrimitiveSingle, PrimitiveInt32, PrimitiveInt32, PrimitiveInt32, PrimitiveInt32,
        PrimitiveInt32, PrimitiveInt32, PrimitiveInt32, PrimitiveBoolean, PrimitiveBoolean,
    ];
}
