using Engine;
using MERIDAX;

/// <summary>The cash places of a cash fixture, shared by the manned and the automatic cash box.</summary>
internal static class CashPlaces
{
    /// <summary>
    /// Flies an icon to the wallet from each of the first <paramref name="filled"/> places (wrapping round)
    /// that holds exactly one cash object, and destroys that object.
    /// </summary>
    public static void Collect(Transform[] places, int filled)
    {
        int n = places.Length;
        for (int i = 0; i < filled && n > 0; i++)
        {
            var place = places[i % n];
            if (place == null || place.childCount != 1) continue;
            InterfaceManager.Instance.FlyCurrencyFromWorld(place.position, false);
            VibrationManager.Instance.Haptic(EHapticType.LightImpact);
            var cash = place.GetChild(0);
            cash.SetParent(null, true);
            EngineObject.Destroy(cash.gameObject);
        }
    }
}
