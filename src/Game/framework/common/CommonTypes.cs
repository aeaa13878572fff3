namespace MERIDAX;

/// <summary>Constants shared by the whole game. The data keys are stored on players' devices: never change them.</summary>
public static class CommonTypes
{
    // numbers and delays
    public const int DEFAULT_FPS = 60;
    /// <summary>Real-time milliseconds between two progress polls of a scene load.</summary>
    public const int DEFAULT_THREAD_SLEEP_MS = 100;
    /// <summary>Radius of the worker's first navigation-mesh samples in its position fix.</summary>
    public const float NAVMESH_FIX_POSITION_THRESHOLD = 0.05f;
    /// <summary>Seconds of the money display's count when an update asks for the default (-1).</summary>
    public const float UI_DEFAULT_FLY_CURRENCY_DURATION = 0.5f;
    public const float CUSTOMER_BUY_DELAY = 0.5f;
    public const float CUSTOMER_PAY_DELAY = 0.25f;
    /// <summary>Seconds before each box is put onto a shelf or a courier.</summary>
    public const float PLAYER_FILL_DELAY = 0.1f;

    // animator parameters
    public const string ANIMATOR_SPEED = "Speed";
    public const string ANIMATOR_IS_CARRY = "IsCarry";
    public const string ANIMATOR_TAKE = "Take";

    // sound tags
    public const string SFX_CLICK = "CLICK";
    public const string SFX_CURRENCY_FLY = "CURRENCY_FLY";
    public const string SFX_WIN = "WIN";
    public const string SFX_LOSE = "LOSE";
    public const string SFX_PUT = "PUT";
    public const string SFX_TAKE = "TAKE";
    public const string SFX_CASH = "CASH";
    public const string SFX_UPGRADE = "UPGRADE";
    public const string SFX_HORN = "HORN";

    // object tags
    public const string PLAYER_TAG = "Player";
    public const string STAGE_TAG = "Stage";
    public const string RAYON_TAG = "Rayon";
    public const string AUTO_CASH_BOX_TAG = "AutoCashBox";
    public const string WAREHOUSE_TAG = "Warehouse";
    public const string CUSTOMER_TAG = "Customer";
    public const string COURIER_TAG = "Courier";
    public const string CASH_BUNDLE_TAG = "CashBundle";
    public const string DELIVERY_TAG = "Delivery";
    public const string NEXT_LEVEL_TAG = "NextLevel";
    public const string PREVIOUS_LEVEL_TAG = "PreviousLevel";

    /// <summary>With the owner's instance id in "{0}_{1}": the id of a fill-timer tween.</summary>
    public const string HUD_TIMER_TWEEN_KEY = "hud_timer";

    // data-key prefixes ("{0}_{1}" with the level id, "{0}_{1}_{2}" with the level and fixture ids) and plain keys
    public const string PLAYER_DATA_KEY = "player_data";
    public const string LEVEL_ID_DATA_KEY = "level_data";
    public const string SELLABE_DATA_KEY = "sellabe_data";
    public const string STAGE_DATA_KEY = "stage_data";
    public const string NEXT_LEVEL_DATA_KEY = "next_level_data";
    public const string RAYON_DATA_KEY = "rayon_data";
    public const string CASH_BOX_DATA_KEY = "cash_box_data";
    public const string AUTO_CASH_BOX_DATA_KEY = "auto_cash_box_data";
    public const string DELIVERY_DATA_KEY = "delivery_data";
    public const string SOUND_STATE_KEY = "sound_state_data";
    public const string VIBRATION_STATE_KEY = "vibration_state_data";
    public const string PLAY_TIME_DATA_KEY = "play_time";
    public const string TUTORIAL_DATA_KEY = "tutorial";
}
