namespace Game;

/// <summary>The cross-promotion's and the rating dialog's stored data: the game cards and the templates loaded by name.</summary>
public static class PromoSetup
{
    public static void Register(EngineRuntime rt)
    {
        PromoGames.Register(rt);
        rt.AddTemplate(CrossPromoManager.DialogTemplate, CrossPromotionDialog.Build);
        rt.AddTemplate(NativeAndroidRateDialogListener.Template, () => NativeAndroidRateDialogListener.Build(false));
        rt.AddTemplate(NativeAndroidRateDialogListener.PortraitTemplate, () => NativeAndroidRateDialogListener.Build(true));
    }

    /// <summary>Adds the cross-promotion and the in-app review to the ad controller's object, before the controller looks for them.</summary>
    public static void AddComponents(GameObject controllerObject)
    {
        var promo = controllerObject.AddComponent<CrossPromoManager>();
        controllerObject.AddComponent<PromoCardsLoader>().promo = promo;
        controllerObject.AddComponent<InappReviewManager>();
    }

    public static void ResetStatics()
    {
        CrossPromoManager.ResetStatics();
        AdWidget.ResetStatics();
        VideoAdWidget.ResetStatics();
    }
}
