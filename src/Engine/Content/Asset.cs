namespace Engine;

public abstract class Asset : EngineObject { }
