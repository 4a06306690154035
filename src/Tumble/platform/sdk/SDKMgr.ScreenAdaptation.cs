/*
 * Offers the safe area through the SDK manager by forwarding each query to the static SafeArea.
 * The manager keeps no copy of the result; its creation hook resets SafeArea during Awake, so the
 * reset comes before the first-frame hook, which is dispatched from Start.
 */
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Brindle;

public partial class SDKMgr
{
    /// <summary>A new manager starts the safe area afresh from the platform's source.</summary>
    [SDKMgrAttr(SDKMgrAttr.Type.ON_CREATE)]
    private void ScreenAdaptation_Create() => SafeArea.Reset();

    [SDKMgrAttr(SDKMgrAttr.Type.ON_FIRST_FRAME)]
    private void ScreenAdaptation_FirstFrame() { }

    public RectF ScreenAdaptation_GetSafeArea() => SafeArea.ScreenAdaptation_GetSafeArea();

    public bool ScreenAdaptation_NeedMatchHair() => SafeArea.ScreenAdaptation_NeedMatchHair();

    public ScreenAdaptation_SafeAreaData ScreenAdaptation_GetSafeAreaData() => SafeArea.ScreenAdaptation_GetSafeAreaData();

    public void ScreenAdaptation_AdaptHair(RectTransform? tf, bool isMatch, bool canvasIsRoot) =>
        SafeArea.ScreenAdaptation_AdaptHair(tf, isMatch, canvasIsRoot);

    public bool ScreenAdaptation_IsFullScreenDevice() => SafeArea.ScreenAdaptation_IsFullScreenDevice();
}
