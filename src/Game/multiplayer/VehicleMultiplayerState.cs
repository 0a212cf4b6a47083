namespace Game.Multiplayer;

/// <summary>The driver's controls and switches of one vehicle as its owner last sent them.</summary>
public struct VehicleMultiplayerState
{
    public int lightState;
    public float engineAngularVelocity;
    public float steering;
    public float throttle;
    public float clutch;
    public float handbrake;
    public int shiftInto;
    public bool shiftUp;
    public bool shiftDown;
    public bool trailerAttachDetach;
    public bool horn;
    public bool engineStartStop;
    public bool cruiseControl;
    public bool boost;
    public bool flipOver;
    public bool engineRunning;
}
