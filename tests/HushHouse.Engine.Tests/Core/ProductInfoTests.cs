/*
 * Checks how a ProductInfo supplies the app name, the log file name and the last part of the
 * default data folder, which folder names its constructor rejects, and what an engine uses when no
 * product is given.
 */
using HushHouse.Engine.App;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Core;

public class ProductInfoTests
{
    [Fact]
    public void The_product_names_the_app_the_log_file_and_the_default_data_folder()
    {
        using var folder = new TempFolder();
        var product = new ProductInfo("Night Shift", "nightshift");
        // The inner block disposes the engine before the log file is looked for and before the
        // temporary folder is disposed.
        using (var engine = new GameEngine(new EngineOptions { DataFolder = folder.Path, Product = product, EchoLogToStderr = false }))
        {
            engine.Log.Info("hello");
            Assert.Equal("Night Shift", engine.App.ProductName);
        }
        Assert.True(File.Exists(Path.Combine(folder.Path, "nightshift.log")));
        Assert.Equal("nightshift", Path.GetFileName(product.DefaultDataFolder()));
    }

    /// <summary>
    /// Both slash forms are refused on every platform. Only the folder name is this strict: the
    /// display name passed with it contains a space.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("night shift")]
    public void A_folder_name_that_is_not_one_plain_word_is_refused(string folderName)
    {
        Assert.Throws<ArgumentException>(() => new ProductInfo("Night Shift", folderName));
    }

    [Fact]
    public void An_engine_without_a_product_runs_unnamed()
    {
        using var t = new TestEngine();
        Assert.Equal(ProductInfo.Unnamed.Name, t.Engine.App.ProductName);
        Assert.True(File.Exists(Path.Combine(t.DataFolder, ProductInfo.Unnamed.LogFileName)));
    }
}
