/*
 * Checks the bridge between the game and its native layers: requests go down through invokeNative
 * and invokeAds, and answers come back as posted callback strings. A test that needs the bridges
 * first makes a HeadlessHost, then boots with GameBoot.Start, and only then reads them from
 * UIManager.selfInstance. Posted callbacks wait until host.Step runs a frame. The engine, scene
 * and UIManager are reached through statics, so each host is disposed when its test ends.
 */
using Quorble.Bridge;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Bridge;

public sealed class BridgeTests
{
    [Fact]
    public void TheManagerHoldsBothBridgesAndOpsReachTheirOwnLayer()
    {
        using var host = new HeadlessHost();
        GameBoot.Start();
        UIManager m = UIManager.selfInstance!;
        Assert.NotNull(m.BNinstance);
        Assert.NotNull(m.BAinstance);
        host.native.answers[BrambleNative.BN_GETSHARELINK] = "https://q.example/s";

        Assert.Equal("https://q.example/s", BrambleNative.invokeNative(BrambleNative.BN_GETSHARELINK, ""));
        Assert.Equal("", BrambleAds.invokeAds(BrambleAds.BA_ADD_TALLY_EVENT, "theme2"));
        // Equality demands exactly one call on this side, which also shows that the ad tally did
        // not land here. The ad list is only searched for its entry, so other ad calls may stand
        // around it.
        Assert.Equal(new[] { (BrambleNative.BN_GETSHARELINK, "") }, host.native.calls);
        Assert.Contains((BrambleAds.BA_ADD_TALLY_EVENT, "theme2"), host.nativeAds.calls);
    }

    private sealed class ThrowingLayer : INativeLayer
    {
        public string Invoke(int op, string msg) => throw new InvalidOperationException("broken");
    }

    /// <summary>
    /// A caller gets an empty string instead of an exception, both when the layer throws and when
    /// there is no layer; the last call adds a null message to the missing layer.
    /// </summary>
    [Fact]
    public void AFailingOrMissingLayerAnswersEmpty()
    {
        using var host = new HeadlessHost();
        Engine.native = new ThrowingLayer();
        Assert.Equal("", BrambleNative.invokeNative(BrambleNative.BN_SHOWRATE, ""));
        Engine.native = null!;
        Assert.Equal("", BrambleNative.invokeNative(BrambleNative.BN_SHOWRATE, null!));
    }

    [Fact]
    public void CallbacksReachSubscribersInOrderOnTheNextFrame()
    {
        using var host = new HeadlessHost();
        GameBoot.Start();
        var bn = UIManager.selfInstance!.BNinstance!;
        var ba = UIManager.selfInstance!.BAinstance!;
        var got = new List<string>();
        bn.mCallBack += (t, m) => got.Add("a" + t + m);
        bn.mCallBack += (t, m) => got.Add("b" + t + m);
        ba.mCallBack += (t, m) => got.Add("ads" + t + m);

        BrambleNative.PostCallback(BrambleNative.IG_GRANTEDNOTIFICATION, "true");
        BrambleAds.PostCallback(BrambleAds.BA_IG_RV, "true");
        BrambleNative.PostCallback(BrambleNative.IG_GAMECENTER, "with:colon\nand line");
        // PostCallback delivers nothing itself; all three posts wait for the next Step.
        Assert.Empty(got);
        host.Step();
        // Posting order holds across the two bridges: type 4 to a and then b, the ad callback of
        // type 1, then type 3. Only the first colon ends the type, so the later colon and the line
        // break stay in the text.
        Assert.Equal(new[] { "a4true", "b4true", "ads1true", "a3with:colon\nand line", "b3with:colon\nand line" }, got);
    }

    /// <summary>
    /// The rejected forms are an empty string, no colon, no number, a letter for the number, a
    /// number beyond the int range, a space after the digits, and unprintable characters without a
    /// colon.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("true")]
    [InlineData(":true")]
    [InlineData("x:true")]
    [InlineData("99999999999:true")]
    [InlineData("4 :true")]
    [InlineData("\u0000\uffff")]
    public void UndecodableCallbacksAreDropped(string raw)
    {
        using var host = new HeadlessHost();
        GameBoot.Start();
        int calls = 0;
        UIManager.selfInstance!.BNinstance!.mCallBack += (t, m) => calls++;
        UIManager.selfInstance!.BAinstance!.mCallBack += (t, m) => calls++;
        NativeCallbacks.Post(BrambleNative.ObjectName, BrambleNative.CallbackMethod, raw);
        NativeCallbacks.Post(BrambleAds.ObjectName, BrambleAds.CallbackMethod, raw);
        // A good callback at the other side's entry is not this side's.
        NativeCallbacks.Post(BrambleNative.ObjectName, BrambleAds.CallbackMethod, "4:true");
        NativeCallbacks.Post(BrambleAds.ObjectName, BrambleNative.CallbackMethod, "1:true");
        host.Step();
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(4, "true")]
    [InlineData(-1, "")]
    [InlineData(int.MaxValue, "a:b:c")]
    public void CallbackStringsRoundTrip(int type, string msg)
    {
        Assert.True(CallbackCodec.TryDecode(CallbackCodec.Encode(type, msg), out int t, out string m));
        Assert.Equal((type, msg), (t, m));
    }

    [Fact]
    public void ASecondBridgeInTheSameProcessIsDestroyedAtOnce()
    {
        using var host = new HeadlessHost();
        GameBoot.Start();
        var first = UIManager.selfInstance!.BNinstance!;
        var firstAds = UIManager.selfInstance!.BAinstance!;
        Assert.True(first.gameObject.dontDestroyOnLoad);

        // No Step runs between AddComponent and the asserts, so the second bridge has to go during
        // the add itself, not at the end of a frame.
        SceneObject again = Ui.Node(BrambleNative.ObjectName, Scene.root, default, default);
        again.AddComponent<BrambleNativeInstance>();
        SceneObject againAds = Ui.Node(BrambleAds.ObjectName, Scene.root, default, default);
        againAds.AddComponent<BrambleAdsInstance>();

        Assert.True(again.isDestroyed);
        Assert.True(againAds.isDestroyed);
        Assert.False(first.gameObject.isDestroyed);
        // Inactive objects are searched too, so a duplicate that was merely switched off would
        // still be counted.
        Assert.Single(Scene.FindObjectsOfType<BrambleNativeInstance>(includeInactive: true));
        Assert.Single(Scene.FindObjectsOfType<BrambleAdsInstance>(includeInactive: true));
        Assert.Same(firstAds, Scene.FindObjectOfType<BrambleAdsInstance>(includeInactive: true));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.Other, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, false)]
    public void TheAdBridgeMarksReviewEverywhereButTheIPhone(RuntimePlatform platform, bool review)
    {
        using var host = new HeadlessHost();
        // The platform is set before the boot, because the boot brings up the ad bridge whose data
        // is read below.
        host.app.platform = platform;
        GameBoot.Start();
        Assert.Equal(review, UIManager.selfInstance!.BAinstance!.adData.isReview);
    }
}
