/*
 * Checks how NetRequest answers addresses under PackedAssets.RootAddress, which are served from
 * the folder in AppEnvironment.PackedAssetsPath. The constructor builds such a folder inside the
 * test world's data folder and points the static path at it; Dispose puts the old path back. The
 * tests then fetch a present file, missing or outside ones, and an address in another package.
 */
using Qim.Engine.Net;
using Qim.Engine.Storage;

namespace Qim.Engine.Tests.Net;

public sealed class PackedAssetRequestTests : IDisposable
{
    private readonly TestWorld _t = new();
    /// <summary>
    /// The path is static and outlives this object, so the old value is read here, before the
    /// constructor body replaces it.
    /// </summary>
    private readonly string _previousPacked = AppEnvironment.PackedAssetsPath;
    private readonly string _packed;

    public PackedAssetRequestTests()
    {
        _packed = Path.Combine(_t.DataFolder, "packed");
        Directory.CreateDirectory(Path.Combine(_packed, "AOTDll", "Android"));
        File.WriteAllBytes(Path.Combine(_packed, "AOTDll", "Android", "System.Linq.dll.bytes"), [1, 2, 3]);
        // This file really exists, one level above the packed folder. A 404 for it therefore shows
        // that the folder's border is kept, not that the file is absent.
        File.WriteAllBytes(Path.Combine(_t.DataFolder, "outside.bytes"), [9]);
        AppEnvironment.PackedAssetsPath = _packed;
    }

    public void Dispose()
    {
        AppEnvironment.PackedAssetsPath = _previousPacked;
        _t.Dispose();
    }

    /// <summary>
    /// Sends and steps the world until the request is done, so callers can read the outcome at
    /// once. It also works for requests that are already done after Send.
    /// </summary>
    private NetRequest Fetch(string address)
    {
        var request = NetRequest.Get(address);
        request.Send();
        _t.StepUntil(() => request.IsDone, maxFrames: 2000, sleepMs: 1);
        return request;
    }

    [Fact]
    public void A_packed_file_answers_with_its_bytes()
    {
        var request = Fetch(PackedAssets.RootAddress + "/AOTDll/Android/System.Linq.dll.bytes");
        Assert.True(request.HasBody);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal([1, 2, 3], request.ResponseBody);
        Assert.Null(request.Error);
    }

    [Fact]
    public void A_packed_file_is_there_as_soon_as_it_is_asked_for()
    {
        // A routine that yields the request resumes in the next frame with the bytes, not frames later.
        using var request = NetRequest.Get(PackedAssets.RootAddress + "/AOTDll/Android/System.Linq.dll.bytes");
        var sending = request.Send();
        // No world step happens between Send and this check, so the bytes must be there when Send
        // returns.
        Assert.True(sending.IsDone);
        Assert.Equal([1, 2, 3], request.ResponseBody);
    }

    /// <summary>
    /// In order: a missing file, a folder, a climb out with plain dots, the same climb with dots
    /// written as %2E, and the root itself. The fourth decodes to /AOTDll/../../outside.bytes,
    /// which goes up from AOTDll to the packed folder and then once more to the data folder.
    /// </summary>
    [Theory]
    [InlineData("/AOTDll/Android/Missing.dll.bytes")]
    [InlineData("/AOTDll/Android")]
    [InlineData("/../outside.bytes")]
    [InlineData("/AOTDll/%2E%2E/%2E%2E/outside.bytes")]
    [InlineData("/")]
    public void A_missing_file_or_one_outside_the_packed_folder_answers_without_a_body(string relative)
    {
        var request = Fetch(PackedAssets.RootAddress + relative);
        Assert.False(request.HasBody);
        Assert.Empty(request.ResponseBody);
        Assert.Equal(404, request.ResponseCode);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void Another_app_package_is_not_read()
    {
        // The part after assets/ names a file that does exist in the packed folder, so a lookup
        // that ignored the package name would wrongly find a body.
        var request = Fetch("jar:file:///data/app/other.apk!/assets/AOTDll/Android/System.Linq.dll.bytes");
        Assert.False(request.HasBody);
    }
}
