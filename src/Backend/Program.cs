// The backend's entry point; the server is wired in by its own issue.
return 0;
