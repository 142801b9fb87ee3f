/*
 * Runs the wired game scene through a restart after its save file was spoiled or deleted, and
 * follows what the player is then told. Each test saves through DataManager, damages the file,
 * calls Restart to load the same folder again, and clicks through the resulting pop-up or dialog.
 * DataManager's state is static, so it is read directly both before and after the restart.
 */
using QuasarRain.Content;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Content;

public class SaveNoticeSceneTests
{
    [Fact]
    public void A_restored_save_is_told_in_the_pop_up_when_the_screens_appear()
    {
        using var w = new WiredScene();
        // Both messages are announced before the Restart that brings them about.
        w.Guard.Expect("The save file 'data.bf' cannot be read").Expect("Progress was restored from data.bf.bak.");
        DataManager.Data.GamesPlayed = 2;
        Assert.True(DataManager.Save());
        DataManager.Data.GamesPlayed = 3;
        Assert.True(DataManager.Save());
        // Three bytes make no readable save, so the load has to fall back to data.bf.bak.
        File.WriteAllBytes(DataManager.GetFilePath(), [1, 2, 3]);

        w.Restart();
        // The pop-up eases in and out.
        w.Host.Run(60);

        Assert.True(w.Screens.PopupScreen.IsOpen);
        Assert.Equal("Progress restored", w.Screens.Popup.Title!.Value);
        Assert.Contains("backup", w.Screens.Popup.Description!.Value);
        w.Click(w.Screens.PopupParts.Ok.SceneObject);
        w.Host.Run(60);
        Assert.False(w.Screens.PopupScreen.IsOpen);
        Assert.False(w.Runtime.Scene.Services.Require<SaveNoticePresenter>().IsShowingNotice);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void With_no_save_file_but_a_cloud_copy_the_player_chooses_to_restore_or_start_over(bool restore, int expectedGames)
    {
        using var w = new WiredScene();
        w.Guard.Expect("is missing, but the cloud copy holds progress");
        DataManager.Data.GamesPlayed = 5;
        Assert.True(DataManager.Save());
        // The copy is made while the save with 5 games still exists. Deleting the file afterwards
        // leaves the copy as the one holder of that progress.
        new LocalGamesService(w.Save.Folder).SaveGameData();
        File.Delete(DataManager.GetFilePath());

        w.Restart();
        // The pop-up eases in and out.
        w.Host.Run(60);

        var dialog = w.Runtime.Scene.Services.Require<SaveNoticePresenter>().RestoreDialog;
        Assert.NotNull(dialog);
        Assert.True(dialog.Screen.IsOpen);
        Assert.Contains("5 games played", dialog.Description.Value);
        w.Click((restore ? dialog.Restore : dialog.StartOver).SceneObject);
        w.Host.Run(60);

        Assert.False(dialog.Screen.IsOpen);
        Assert.Equal(expectedGames, DataManager.Data.GamesPlayed);
        // Either answer settles the pending restore, but only starting over sets
        // StartOverConfirmed.
        Assert.Null(DataManager.PendingRestore);
        Assert.Equal(!restore, DataManager.StartOverConfirmed);
    }
}
