/*
 * Gives the collection tests a skin catalogue with known ids, a user record and a sandbox to keep
 * both in. The constructor loads the record and builds the table, but Skins receives that table in
 * StartUp, so a test can change the record first and then call StartUp. With wireSave on, an
 * unlock runs a hook that counts, saves and refreshes. Dispose hands over to the sandbox.
 */
using Ringout.Engine.Core;
using Ringout.Game.Collection;
using Ringout.Game.Core;
using Ringout.Game.Tests.Core;

namespace Ringout.Game.Tests.Collection;

/// <summary>
/// A small catalogue with one or two rows per condition group and a few broken rows, a loaded user
/// record in a sandbox, and the catalogue wired the way the game controller wires it.
/// </summary>
internal sealed class SkinFixture : IDisposable
{
    /// <summary>
    /// Row uses each id as modelID and sortOrder, and BuildTable lists the rows in this order, so
    /// an id is also its row's index: Niku100 is 3 and sits at index 3. Keep both in step when
    /// adding a row.
    /// </summary>
    public const int Default = 0;
    public const int Kill10 = 1;
    public const int Kill100 = 2;
    public const int Niku100 = 3;
    public const int Combo100 = 4;
    public const int Win10 = 5;
    public const int RankSliver = 6;
    public const int RankEmerald = 7;
    public const int RankDiamond = 8;
    public const int TwoDays = 9;
    public const int Stage5 = 10;
    public const int Champion = 11;
    public const int Event1 = 12;
    public const int Event2 = 13;
    public const int Piece2 = 14;
    public const int HiddenKill10 = 15;
    public const int SecondDefault = 16;

    /// <summary>
    /// Passing false for wireSave leaves the unlock hook unset here, so Saves stays 0.
    /// </summary>
    public SkinFixture(DateTime? start = null, bool wireSave = true)
    {
        Box = new Sandbox(start);
        User = new UserDataStore(Box.DataFolder);
        Skins = new SkinData(Box.Prefs, Box.RealTime);
        User.SetMaxRank(32);
        User.LoadData();
        Table = BuildTable();
        if (wireSave)
        {
            // Saves counts runs of this hook, not skins. The record is saved before the catalogue
            // is read back from it, with the same two calls as in StartUp.
            Skins.OnUnlockAction = () =>
            {
                Saves++;
                User.SaveData();
                Skins.Refresh(User);
                Skins.ImportSkinStatus();
            };
        }
    }

    public Sandbox Box { get; }
    public UserDataStore User { get; }
    public SkinTableData Table { get; }
    public SkinData Skins { get; }
    public int Saves { get; private set; }

    /// <summary>The game controller's start-up order.</summary>
    public void StartUp()
    {
        Skins.OnAwake(Table);
        Skins.Refresh(User);
        Skins.ImportSkinStatus();
        Skins.CheckCondOnAwake(User);
        Skins.CheckCondOnRankup(User);
        Skins.CheckCondOnAddKill(User);
        Skins.CheckCondOnEatNiku(User);
        Skins.CheckCondOnAddCombo(User);
        Skins.CheckCondOnWins(User);
    }

    /// <summary>
    /// The clamp touches the name alone: id 43 borrows the name of 42 but keeps modelID 43. Colours
    /// differ by index, (0, 0.5, 1) then (0.1, 0.5, 0.9), so a test can tell which one it got.
    /// </summary>
    public static SkinCellData Row(int id, SkinConditionType condition, bool defaultUnlock = false, bool hide = false, int colors = 2) => new()
    {
        modelName = ((SkinType)Math.Clamp(id, 0, 42)).ToString(),
        sortOrder = id,
        modelID = id,
        defaultIsUnlock = defaultUnlock,
        isHide = hide,
        conditionType = condition,
        mainColors = [.. Enumerable.Range(0, colors).Select(i => new Color(i / 10f, 0.5f, 1f - i / 10f))],
    };

    public static SkinTableData BuildTable()
    {
        var table = new SkinTableData
        {
            items =
            [
                Row(Default, SkinConditionType.None, defaultUnlock: true),
                Row(Kill10, SkinConditionType.GetKill10),
                Row(Kill100, SkinConditionType.GetKill100),
                Row(Niku100, SkinConditionType.GetNiku100),
                Row(Combo100, SkinConditionType.GetCombo100),
                Row(Win10, SkinConditionType.GetWin10),
                Row(RankSliver, SkinConditionType.GetRankSliver),
                Row(RankEmerald, SkinConditionType.GetRankEmerald),
                Row(RankDiamond, SkinConditionType.GetRankDiamond),
                Row(TwoDays, SkinConditionType.PlayAgainTwoDays),
                Row(Stage5, SkinConditionType.ClearStage5),
                Row(Champion, SkinConditionType.GetChampionship1),
                Row(Event1, SkinConditionType.ClearEvent1),
                Row(Event2, SkinConditionType.ClearEvent2),
                Row(Piece2, SkinConditionType.FromPiece2),
                Row(HiddenKill10, SkinConditionType.GetKill10, hide: true),
                Row(SecondDefault, SkinConditionType.None, defaultUnlock: true),
                // Broken rows: ids the catalogue cannot hold must be passed over, never crash.
                Row(43, SkinConditionType.GetKill10),
                Row(-1, SkinConditionType.GetKill10),
            ],
        };
        // Tests write into the text arrays straight after this call, without allocating them.
        table.Normalize();
        return table;
    }

    public void Dispose() => Box.Dispose();
}
