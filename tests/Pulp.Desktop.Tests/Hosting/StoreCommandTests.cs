namespace Pulp.Desktop.Tests.Hosting;

public sealed class StoreCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pulp-store-" + Guid.NewGuid().ToString("N"));

    public StoreCommandTests() => Engine.Diagnostics.Log.Quiet = true;

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private (int Code, string Out, string Err) Store(params string[] words)
    {
        var args = new List<string> { "store" };
        args.AddRange(words);
        args.Add("--data-dir");
        args.Add(_dir);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = HostProgram.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Set_get_and_list_go_through_the_saved_file()
    {
        Assert.Equal(0, Store("set", "Coins", "250").Code);
        Assert.Equal(0, Store("set", "Level", "-3").Code);
        Assert.Equal((0, "250"), (Store("get", "Coins").Code, Store("get", "Coins").Out.Trim()));
        var list = Store("list");
        Assert.Equal(0, list.Code);
        Assert.Equal(new[] { "Coins 250", "Level -3" }, list.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.True(File.Exists(Path.Combine(_dir, "progress.db")));
    }

    [Fact]
    public void Getting_an_absent_key_says_so_with_exit_code_1()
    {
        var r = Store("get", "Nothing");
        Assert.Equal(1, r.Code);
        Assert.Equal("(absent)", r.Out.Trim());
    }

    [Fact]
    public void Erase_empties_the_store_and_prints_the_backup_it_made()
    {
        Store("set", "Coins", "9");
        var r = Store("erase");
        Assert.Equal(0, r.Code);
        var backup = r.Out.Trim();
        Assert.StartsWith(Path.Combine(_dir, "progress.db.backup-"), backup);
        Assert.True(File.Exists(backup));
        Assert.Equal(1, Store("get", "Coins").Code);
        Assert.Equal("", Store("list").Out.Trim());
    }

    [Theory]
    [InlineData("")]
    [InlineData("fly")]
    [InlineData("get")]
    [InlineData("get a b")]
    [InlineData("set Coins")]
    [InlineData("set Coins lots")]
    [InlineData("set Coins 1.5")]
    [InlineData("list extra")]
    [InlineData("list --verbose")]
    public void A_bad_store_command_is_a_usage_error(string words)
    {
        var r = Store(words.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, r.Code);
        Assert.StartsWith("error: ", r.Err);
        Assert.Contains("usage: pulp", r.Err);
    }
}
