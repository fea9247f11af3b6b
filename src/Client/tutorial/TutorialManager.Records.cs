using Pitwall.Engine;

namespace Pitwall.Client.Tutorial;

public partial class TutorialManager
{
    /// <summary>One step of a branch as the tutorial balance lists it.</summary>
    public class TutorialStepGameData
    {
        public int Id;
        public string DebugName = "";
        public bool IsCheckpoint;
        public bool CanBootSkip;
    }

    /// <summary>A step of a branch still to finish, with its place in the branch.</summary>
    public class TutorialStepData
    {
        public TutorialStepGameData GameData = new();
        public int? NextTutorialId;
        public int SequenceID;
        public bool IsSeen;
        public bool Displayed;
    }

    /// <summary>Objects of a screen shown once a main step has been shown (and others shown until then).</summary>
    public class TutorialDependentObjects
    {
        public int StartedStepID;
        public List<GameObject?> Objects = new();
        public List<GameObject?> OffObjects = new();
    }

    /// <summary>The request of the progress save.</summary>
    public class UpdateTutorialStateRequest
    {
        public UserData.TutorialUserData? TutorialData;
        public bool CompletedMainTutorialBranch;
    }
}
