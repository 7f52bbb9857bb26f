using System.Text.Json.Serialization;
using Vesk.Game.Desktop;
using Vesk.Game.Monetization.Simulated;

namespace Vesk.Game;

/// <summary>
/// Compiled readers and writers for the game's JSON records (configs, rank tables, saves, settings), so a
/// scene load or an import reads them without building accessors by reflection first. Members are the
/// public fields and properties, as the reflection reader takes them; letter case and comments are the
/// reading options' business (<see cref="Vesk.Engine.Json.Json"/>).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GeneralOptionsData))]
[JsonSerializable(typeof(StageConfig))]
[JsonSerializable(typeof(RankConfigsDataObject.RankTableFile))]
[JsonSerializable(typeof(List<WeaponConfig>))]
[JsonSerializable(typeof(AllWeaponsSaveData))]
[JsonSerializable(typeof(AccountStats))]
[JsonSerializable(typeof(GameSettingsData))]
[JsonSerializable(typeof(AdSettings))]
internal sealed partial class GameJson : JsonSerializerContext;
