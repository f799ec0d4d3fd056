namespace FrameWork;

/// <summary>Run when a sound played once has ended.</summary>
public delegate void SoundCompletedCallBack();
